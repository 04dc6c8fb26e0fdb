namespace Hearth;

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
