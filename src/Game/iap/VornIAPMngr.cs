/*
 * Stands between the game's screens and the purchase store. Products go into listProducts before
 * Init, which declares them and opens the store with this object as its watcher. The store answers
 * through the IStoreWatcher members at the end, which pass each call to a public handler.
 * OnInitialized keeps the desk and add-ons that BuyProduct and RestorePurchases depend on, so
 * before it runs those two only log.
 */
using Hearth;

namespace Vorn;

/// <summary>The game's front to the purchase store: opens it, starts purchases, restores them where the platform needs it.</summary>
public sealed class VornIAPMngr : Behaviour, IStoreWatcher
{
    public static VornIAPMngr? Instance => World.Get<VornIAPMngr>();

    /// <summary>A setting of the boot object; nothing reads it yet.</summary>
    public string productsURL = "";
    public List<VornIAPProduct> listProducts = null!;
    public Action? callbackInit;
    public IStoreDesk? storeController;
    public IStoreAddOns? extensionProvider;

    private Action<bool>? _restoreReport;

    protected override void OnCreate()
    {
        Runtime.Services.Set(this);
        // The list exists only from here on, so products can be added between OnCreate and Init.
        listProducts = new List<VornIAPProduct>();
    }

    protected override void OnDestroyed()
    {
        World.Clear(Node.Runtime, this);
    }

    public void Init(bool isSandbox, Action? act)
    {
        // Kept before the store opens, so OnInitialized finds it even if the answer comes during
        // Open. Only OnInitialized invokes it: with no store or a failed setup, act is not called.
        callbackInit = act;
        var store = Runtime.Services.Get<SimPurchaseStore>();
        if (store == null)
        {
            VornLogger.ERROR("VornIAPMngr [Init] no purchase store on this platform");
            return;
        }
        var setup = StoreSetup.Standard();
        // Null entries and types that are not a StoreProductKind are passed over without a log
        // line, so a product missing from the shelf may have been dropped here.
        foreach (var p in listProducts)
            if (p != null && Enum.IsDefined(typeof(StoreProductKind), p.type)) setup.Declare(p.id, (StoreProductKind)p.type);
        store.Open(this, setup);
    }

    public void OnInitialized(IStoreDesk controller, IStoreAddOns extensions)
    {
        VornLogger.DEBUG("VornIAPMngr [OnInitialized] Start");
        storeController = controller;
        extensionProvider = extensions;
        callbackInit?.Invoke();
    }

    public void OnInitializeFailed(StoreSetupProblem reason) =>
        VornLogger.DEBUG("VornIAPMngr [OnInitializeFailed] Start", reason.ToString());

    public void BuyProduct(string productId)
    {
        // A store not yet opened gives null here, just as an unknown id does, and both end in the
        // same log line below.
        var product = storeController?.Shelf.WithId(productId);
        if (product != null && product.Purchasable)
        {
            VornLogger.DEBUG(string.Format("VornIAPMngr [BuyProduct] Purchasing product asychronously: '{0}'", product.Definition.Id));
            storeController!.Buy(product);
            return;
        }
        VornLogger.DEBUG("VornIAPMngr [BuyProduct] FAIL. Not purchasing product, either is not found or is not available for purchase");
    }

    public PurchaseAnswer ProcessPurchase(PurchaseArgs e)
    {
        VornLogger.DEBUG("VornIAPMngr [ProcessPurchase] Start");
        return PurchaseAnswer.Complete;
    }

    public void OnPurchaseFailed(StoreItem product, PurchaseProblem reason) =>
        VornLogger.DEBUG("VornIAPMngr [OnPurchaseFailed] Start");

    public void RestorePurchases()
    {
        var device = Runtime.Device;
        if (!device.IsIOS)
        {
            VornLogger.DEBUG("VornIAPMngr [RestorePurchases] FAIL. Not supported on this platform. Current = " + device.Platform);
            return;
        }
        VornLogger.DEBUG("VornIAPMngr [RestorePurchases] started ...");
        // Null both when the store has not opened and when its add-ons hold no restore part.
        var restore = extensionProvider?.Find<IPhoneStoreRestore>();
        if (restore == null)
        {
            // Before the store has opened there is nothing to ask.
            VornLogger.ERROR("VornIAPMngr [RestorePurchases] the store is not initialised");
            return;
        }
        // The callback is made on the first restore and reused after that, which works because it
        // captures nothing.
        restore.RestoreOwned(_restoreReport ??= result => VornLogger.DEBUG(
            "VornIAPMngr [RestorePurchases] continuing: " + (result ? "True" : "False")
            + ". If no further messages, no purchases available to restore."));
    }

    /// <summary>
    /// These forward only; a change in how an answer is handled belongs in the public methods.
    /// </summary>
    void IStoreWatcher.StoreSetupFailed(StoreSetupProblem problem) => OnInitializeFailed(problem);
    PurchaseAnswer IStoreWatcher.HandlePurchase(PurchaseArgs purchase) => ProcessPurchase(purchase);
    void IStoreWatcher.PurchaseRefused(StoreItem item, PurchaseProblem problem) => OnPurchaseFailed(item, problem);
    void IStoreWatcher.StoreReady(IStoreDesk desk, IStoreAddOns addOns) => OnInitialized(desk, addOns);
}
