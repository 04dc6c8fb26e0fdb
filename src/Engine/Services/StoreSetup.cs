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
