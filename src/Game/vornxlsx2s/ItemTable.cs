/*
 * Holds the item rows in a list filled by the constructor with two fixed entries, ids 1 and 2.
 * GetTemplate searches that list by id and GetAll copies it to an array; both hand out the same
 * row objects, whose setters are public, so a change made through one caller is seen by the
 * others.
 */
using Hearth;
using Vorn;

namespace vornxlsx2s;

public sealed class ItemTable : DesignTable
{
    public sealed class Template
    {
        public Template(int tid, string name, string desc, string descGetPath, int getPathType, int getPathValue,
            int type, int quality, int priceType, int priceValue)
        {
            Tid = tid;
            Name = name;
            Desc = desc;
            DescGetPath = descGetPath;
            GetPathType = getPathType;
            GetPathValue = getPathValue;
            Type = type;
            Quality = quality;
            PriceType = priceType;
            PriceValue = priceValue;
        }

        public int Tid { get; set; }
        public string Name { get; set; }
        public string Desc { get; set; }
        public string DescGetPath { get; set; }
        public int GetPathType { get; set; }
        public int GetPathValue { get; set; }
        public int Type { get; set; }
        public int Quality { get; set; }
        public int PriceType { get; set; }
        public int PriceValue { get; set; }
    }

    public readonly List<Template> listData = new();

    public ItemTable()
    {
        listData.Add(new Template(1, "Gem", "Buy Coins And Items", "Sign,Mission,AD", 0, 0, 1, 1, 1, 1));
        listData.Add(new Template(2, "Coin", "Buy Items", "Sign,Mission,Shop,AD", 0, 0, 1, 1, 2, 1));
        VornLogger.PlatformWrite(LogSeverity.Warning, "Load [ItemTable] Row Count: " + listData.Count);
    }

    /// <summary>
    /// Scans in list order, so the first row wins if an id occurs twice; an unknown id such as 3
    /// gives null.
    /// </summary>
    public Template? GetTemplate(int Tid)
    {
        foreach (var row in listData)
            if (row.Tid == Tid) return row;
        return null;
    }

    public Template[] GetAll() => listData.ToArray();
}
