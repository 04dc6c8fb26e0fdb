namespace Hearth;

public enum StoreProductKind { Consumable = 0, NonConsumable = 1, Subscription = 2 }

/// <summary>A product as the game declares it to the store.</summary>
public sealed record StoreProductSpec(string Id, StoreProductKind Kind);

/// <summary>What the store is opened with: the purchasing module's defaults plus the declared products.</summary>
public sealed class StoreSetup
{
    private readonly List<StoreProductSpec> _products = new();
    private StoreSetup() { }

    /// <summary>The standard purchasing module and nothing else.</summary>
    public static StoreSetup Standard() => new();

    public IReadOnlyList<StoreProductSpec> Products => _products;

    public StoreSetup Declare(string id, StoreProductKind kind)
    {
        if (!string.IsNullOrWhiteSpace(id) && _products.TrueForAll(p => p.Id != id)) _products.Add(new StoreProductSpec(id, kind));
        return this;
    }
}

/// <summary>A product the store knows, with whether it can be bought right now.</summary>
public sealed class StoreItem
{
    internal StoreItem(StoreProductSpec definition, bool purchasable, string price)
    {
        Definition = definition;
        Purchasable = purchasable;
        PriceText = price;
    }

    public StoreProductSpec Definition { get; }
    public bool Purchasable { get; }
    public string PriceText { get; }
    public bool Owned { get; internal set; }
}

/// <summary>The store's products, by identifier.</summary>
public sealed class StoreShelf
{
    private readonly Dictionary<string, StoreItem> _items = new(StringComparer.Ordinal);
    internal void Put(StoreItem item) => _items[item.Definition.Id] = item;
    public StoreItem? WithId(string? id) => id != null && _items.TryGetValue(id, out var i) ? i : null;
    public IReadOnlyCollection<StoreItem> All => _items.Values;
}

public sealed record PurchaseArgs(StoreItem Item, string TransactionId, bool Restored);

public enum PurchaseAnswer { Complete = 0, Pending = 1 }

public enum StoreSetupProblem { StoreUnavailable, NoProductsAvailable, AppNotKnown }

public enum PurchaseProblem { StoreUnavailable, ProductUnavailable, ExistingPurchasePending, PaymentDeclined, UserCancelled, Unknown }

/// <summary>The opened store: its products and the purchase button.</summary>
public interface IStoreDesk
{
    StoreShelf Shelf { get; }
    void Buy(StoreItem item);
}

/// <summary>Platform-specific extras of the store.</summary>
public interface IStoreAddOns
{
    T? Find<T>() where T : class;
}

/// <summary>The phone platform whose store gives back earlier purchases only when asked.</summary>
public interface IPhoneStoreRestore
{
    /// <summary>Delivers owned products again through the watcher, then reports whether the store answered.</summary>
    void RestoreOwned(Action<bool> done);
}

/// <summary>Hears the store; its calls arrive on the main thread.</summary>
public interface IStoreWatcher
{
    void StoreSetupFailed(StoreSetupProblem problem);
    PurchaseAnswer HandlePurchase(PurchaseArgs purchase);
    void PurchaseRefused(StoreItem item, PurchaseProblem problem);
    void StoreReady(IStoreDesk desk, IStoreAddOns addOns);
}

/// <summary>How the simulated store behaves.</summary>
public sealed class PurchaseStoreSettings
{
    /// <summary>False: opening fails as if the device had no store.</summary>
    public bool Available { get; set; } = true;

    /// <summary>Seconds the store takes to answer (unscaled frame time).</summary>
    public float ResponseSeconds { get; set; } = 0.5f;

    /// <summary>Share of purchases the payment step declines, 0..1.</summary>
    public float FailureRate { get; set; }

    /// <summary>Declared products the store does not sell.</summary>
    public HashSet<string> Unlisted { get; } = new(StringComparer.Ordinal);

    public int Seed { get; set; } = 424242;
}

/// <summary>
/// The simulated purchase store. Answers come after a frame-driven delay, on the main thread; purchases are
/// recorded so non-consumables can be restored on the phone platform that needs it.
/// </summary>
public sealed class SimPurchaseStore : IStoreDesk, IStoreAddOns, IPhoneStoreRestore
{
    private readonly Runtime _rt;
    private readonly Random _rng;
    private readonly List<(float Left, Action Run)> _timers = new();
    private readonly HashSet<string> _owned = new(StringComparer.Ordinal);
    private IStoreWatcher? _watcher;
    private StoreItem? _inFlight;
    private int _nextTransaction = 1;

    public SimPurchaseStore(Runtime runtime, PurchaseStoreSettings settings)
    {
        _rt = runtime;
        Settings = settings;
        _rng = new Random(settings.Seed);
    }

    public PurchaseStoreSettings Settings { get; }
    public StoreShelf Shelf { get; private set; } = new();
    public bool IsOpen { get; private set; }
    public int PurchasesStarted { get; private set; }

    public void Open(IStoreWatcher watcher, StoreSetup setup)
    {
        _watcher = watcher;
        After(() =>
        {
            if (!Settings.Available) { watcher.StoreSetupFailed(StoreSetupProblem.StoreUnavailable); return; }
            var shelf = new StoreShelf();
            foreach (var p in setup.Products)
            {
                bool listed = !Settings.Unlisted.Contains(p.Id);
                // An unlisted product still goes on the shelf, with no price and not purchasable,
                // so Buy refuses it as ProductUnavailable.
                shelf.Put(new StoreItem(p, listed, listed ? PriceFor(p) : "") { Owned = _owned.Contains(p.Id) });
            }
            Shelf = shelf;
            IsOpen = true;
            watcher.StoreReady(this, this);
        });
    }

    public void Buy(StoreItem item)
    {
        var watcher = _watcher;
        if (watcher == null || !IsOpen) return;
        PurchasesStarted++;
        // The refusal leaves _inFlight alone, so the first purchase still gets its own answer;
        // PurchasesStarted has counted both.
        if (_inFlight != null) { After(() => watcher.PurchaseRefused(item, PurchaseProblem.ExistingPurchasePending)); return; }
        if (!item.Purchasable || (item.Definition.Kind != StoreProductKind.Consumable && item.Owned))
        {
            After(() => watcher.PurchaseRefused(item, PurchaseProblem.ProductUnavailable));
            return;
        }
        _inFlight = item;
        After(() =>
        {
            // Cleared before the watcher is called, so it can start the next purchase from inside
            // its handler, and an exception there cannot leave the store blocked.
            _inFlight = null;
            // NextDouble is at least 0 and below 1, so a rate of 1 declines every purchase and
            // 0.25 about one in four; a rate of 0 takes no draw.
            if (Settings.FailureRate > 0f && _rng.NextDouble() < Settings.FailureRate)
            {
                watcher.PurchaseRefused(item, PurchaseProblem.PaymentDeclined);
                return;
            }
            var answer = watcher.HandlePurchase(new PurchaseArgs(item, "sim-" + _nextTransaction++, Restored: false));
            if (answer == PurchaseAnswer.Complete && item.Definition.Kind != StoreProductKind.Consumable)
            {
                item.Owned = true;
                _owned.Add(item.Definition.Id);
            }
        });
    }

    public T? Find<T>() where T : class
    {
        // Only the phone platform that needs a restore button offers one.
        if (typeof(T) == typeof(IPhoneStoreRestore) && !_rt.Device.IsIOS) return null;
        return this as T;
    }

    public void RestoreOwned(Action<bool> done)
    {
        var watcher = _watcher;
        After(() =>
        {
            // IsOpen is checked when the answer is due, so a restore asked for while the store is
            // opening can still succeed. The watcher is the one set at the time of the call.
            if (watcher == null || !IsOpen) { done(false); return; }
            foreach (var item in Shelf.All)
                if (item.Owned) watcher.HandlePurchase(new PurchaseArgs(item, "sim-restore-" + _nextTransaction++, Restored: true));
            done(true);
        });
    }

    internal void Tick(float unscaledSeconds)
    {
        if (_timers.Count == 0) return;
        var due = new List<Action>();
        for (int i = 0; i < _timers.Count; i++)
        {
            var t = _timers[i];
            t.Left -= unscaledSeconds;
            // The tuple is a copy, so the reduced time has to be written back. With 0.5 s and
            // frames of 0.2 s the timer goes 0.3, 0.1, -0.1 and runs on the third tick.
            _timers[i] = t;
            if (t.Left <= 0) due.Add(t.Run);
        }
        // Due timers leave the list before they run, so a callback that calls After adds a timer
        // that first counts down on the next tick.
        _timers.RemoveAll(t => t.Left <= 0);
        foreach (var run in due)
        {
            try { run(); }
            catch (Exception e) { _rt.Log.Error("purchase store callback failed: " + e); }
        }
    }

    private void After(Action run) => _timers.Add((Settings.ResponseSeconds, run));

    private static string PriceFor(StoreProductSpec p) => p.Kind switch
    {
        StoreProductKind.Consumable => "$0.99",
        StoreProductKind.NonConsumable => "$2.99",
        _ => "$4.99 / month",
    };
}
