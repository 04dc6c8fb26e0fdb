namespace Hearth;

/// <summary>A product the store knows, with whether it can be bought right now (made by the store in use, which lives outside the engine).</summary>
public sealed class StoreItem
{
    public StoreItem(StoreProductSpec definition, bool purchasable, string price)
    {
        Definition = definition;
        Purchasable = purchasable;
        PriceText = price;
    }

    public StoreProductSpec Definition { get; }
    public bool Purchasable { get; }
    public string PriceText { get; }
    public bool Owned { get; set; }
}

/// <summary>The store's products, by identifier.</summary>
public sealed class StoreShelf
{
    private readonly Dictionary<string, StoreItem> _items = new(StringComparer.Ordinal);
    public void Put(StoreItem item) => _items[item.Definition.Id] = item;
    public StoreItem? WithId(string? id) => id != null && _items.TryGetValue(id, out var i) ? i : null;
    public IReadOnlyCollection<StoreItem> All => _items.Values;
}

public sealed record PurchaseArgs(StoreItem Item, string TransactionId, bool Restored);
