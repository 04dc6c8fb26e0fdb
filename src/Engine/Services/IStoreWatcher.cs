/*
 * Carries a store's answers back to the game: setup reports a desk or a problem, a purchase its
 * arguments or a refusal.
 */
namespace Hearth;

public enum PurchaseAnswer { Complete = 0, Pending = 1 }

public enum StoreSetupProblem { StoreUnavailable, NoProductsAvailable, AppNotKnown }

public enum PurchaseProblem { StoreUnavailable, ProductUnavailable, ExistingPurchasePending, PaymentDeclined, UserCancelled, Unknown }

/// <summary>Hears the store; its calls arrive on the main thread.</summary>
public interface IStoreWatcher
{
    void StoreSetupFailed(StoreSetupProblem problem);
    /// <summary>
    /// Owned products that RestoreOwned delivers again arrive here too, so an item can come more
    /// than once.
    /// </summary>
    PurchaseAnswer HandlePurchase(PurchaseArgs purchase);
    void PurchaseRefused(StoreItem item, PurchaseProblem problem);
    void StoreReady(IStoreDesk desk, IStoreAddOns addOns);
}
