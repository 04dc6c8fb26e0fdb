/*
 * Simulates a store on a list of timers: Open, Buy and RestoreOwned queue their answers through
 * After, and Tick runs them once their delay has passed. Open must have been answered successfully
 * before Buy does anything, since that answer fills the shelf and sets IsOpen. Completed purchases
 * other than consumables are remembered by product id in memory, which lets a later Open mark them
 * owned and RestoreOwned report them again.
 */
namespace Hearth;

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
    /// <summary>
    /// The purchase awaiting its answer, at most one at a time; null when Buy may start another.
    /// </summary>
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
                // An unlisted product still gets an item on the shelf, with an empty price,
                // instead of being left out.
                bool listed = !Settings.Unlisted.Contains(p.Id);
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
        // Before the store is open the call is dropped without any answer to the watcher. Later
        // refusals do count in PurchasesStarted.
        if (watcher == null || !IsOpen) return;
        PurchasesStarted++;
        if (_inFlight != null) { After(() => watcher.PurchaseRefused(item, PurchaseProblem.ExistingPurchasePending)); return; }
        if (!item.Purchasable || (item.Definition.Kind != StoreProductKind.Consumable && item.Owned))
        {
            After(() => watcher.PurchaseRefused(item, PurchaseProblem.ProductUnavailable));
            return;
        }
        _inFlight = item;
        After(() =>
        {
            // Cleared before the watcher is called, so a handler can start the next purchase from
            // inside its callback.
            _inFlight = null;
            // A rate of 0 skips the draw, so the random sequence does not advance.
            if (Settings.FailureRate > 0f && _rng.NextDouble() < Settings.FailureRate)
            {
                watcher.PurchaseRefused(item, PurchaseProblem.PaymentDeclined);
                return;
            }
            var answer = watcher.HandlePurchase(new PurchaseArgs(item, "sim-" + _nextTransaction++, Restored: false));
            // Ownership waits for the watcher to answer Complete; with any other answer the item
            // stays unowned and can be bought again.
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
            // Openness is checked when the answer is due, so a restore asked for while Open is
            // still pending can succeed.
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
            // The tuple is a copy, so the reduced time must be written back. With 0.5 seconds and
            // frames of 0.2, Left goes 0.3, 0.1, -0.1 and the action runs on the third Tick.
            _timers[i] = t;
            if (t.Left <= 0) due.Add(t.Run);
        }
        // Due timers leave the list before any action runs, so an action may call After; its new
        // timer waits for a later Tick, even with a delay of 0.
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
