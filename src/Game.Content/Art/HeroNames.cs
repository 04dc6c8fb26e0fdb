namespace Vorn.Content;

/// <summary>
/// The names shown on the hero list. The design table names its rows by number only; the list shows who the
/// portrait is: a given name and the calling the portrait draws (the same class order as the art).
/// </summary>
public static class HeroNames
{
    private static readonly string[] Callings = { "Blade", "Mage", "Archer", "Knight", "Rogue", "Cleric", "Barbarian", "Lancer" };

    private static readonly string[] Given =
    {
        "Aldo", "Mira", "Tobin", "Sela", "Bram", "Ione", "Kael", "Nessa", "Dorin", "Lysa",
        "Garrick", "Tamsin", "Orrin", "Vela", "Hask", "Brielle", "Corin", "Yara", "Fenn", "Odile",
        "Rurik", "Maelis", "Jory", "Sable", "Thane", "Wren", "Alric", "Ysolde", "Cade", "Liora",
        "Marek", "Elsbeth", "Rowan", "Isolde", "Bastian", "Nyra", "Gideon", "Aveline", "Lorcan", "Seren",
        "Cassius", "Oriel", "Dagmar", "Elowen", "Hadrian", "Sabine", "Ulric", "Rhiannon", "Valen", "Astrid",
        "Leofric", "Morgana", "Tiberius", "Celestine", "Ragnar", "Aurelia", "Octavian", "Eirlys", "Balthus", "Seraphine",
        "Magnus", "Ophelia", "Caelum", "Valeria", "Vorn",
    };

    public static string Of(int tid)
    {
        if (tid < 1 || tid > Given.Length) return "Hero " + tid;
        return Given[tid - 1] + " the " + Callings[(tid - 1) % Callings.Length];
    }
}
