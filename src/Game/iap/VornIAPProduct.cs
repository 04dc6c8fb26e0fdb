namespace Vorn;

/// <summary>A product of the store: identifier, kind (0 consumable, 1 non-consumable, 2 subscription) and its texts.</summary>
[Serializable]
public sealed class VornIAPProduct
{
    public string id;
    public int type;
    public string name;
    public string desc;
    public string price;

    public VornIAPProduct(string id, int type, string name, string desc, string price)
    {
        this.id = id;
        this.type = type;
        this.name = name;
        this.desc = desc;
        this.price = price;
    }
}
