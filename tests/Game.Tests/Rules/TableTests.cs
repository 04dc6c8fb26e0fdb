/*
 * Checks the hero, stage and item tables that TableMngr builds, cell by cell for heroes and by
 * samples for the others. The constructor makes a new manager and fills it for each test, so a
 * test may replace the manager without disturbing the next. The hero rows are held against
 * HeroSheet, whose shortened numbers Expand writes out in full. The remaining tests cover lookups
 * that miss, the log lines written while building, and the parsed value a row keeps beside its
 * text.
 */
using System.Globalization;
using Hearth;
using vornxlsx2s;

namespace Game.Tests.Rules;

public class TableTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public TableTests()
    {
        // CreateInstance leaves the tables null; Init builds them and logs the row counts. The
        // host comes from a field initialiser, so it is already there to collect those lines.
        TableMngr.CreateInstance();
        TableMngr.Instance!.Init();
    }

    public void Dispose() => _host.Dispose();

    // The hero economy as the designers hand it over: digits, then "e" and a count of trailing zeros.
    private const string HeroSheet = """
| Tid | Gender | AttackCD | Attack | AttackGrow | UnlockPrice | UpgradePrice |
| 1 | 1 | 3.0 | 10 | 1 | 10 | 1 |
| 2 | 2 | 4.0 | 84 | 8 | 85 | 9 |
| 3 | 1 | 3.5 | 716 | 66 | 736 | 74 |
| 4 | 2 | 4.5 | 6225 | 566 | 6534 | 654 |
| 5 | 1 | 4.0 | 55257 | 5024 | 59527 | 5953 |
| 6 | 2 | 3.1 | 500799 | 45528 | 556591 | 55660 |
| 7 | 1 | 3.7 | 4634147 | 421287 | 5341295 | 534130 |
| 8 | 2 | 3.3 | 43783149 | 3980287 | 52607244 | 5260725 |
| 9 | 1 | 4.2 | 422352511 | 38395683 | 531781422 | 53178143 |
| 10 | 2 | 3.6 | 4159815476 | 378165044 | 5517081460 | 551708146 |
| 11 | 1 | 4.8 | 41831549511 | 3802868138 | 58745452932 | 5874545294 |
| 12 | 2 | 3.8 | 429501551821 | 39045595621 | 641989228852 | 64198922886 |
| 13 | 1 | 3.9 | 4502528003626 | 409320727603 | 7200619322098 | 720061932210 |
| 14 | 2 | 4.1 | 48192450257979 | 4381131841635 | 82889703515533 | 8288970351554 |
| 15 | 1 | 3.2 | 526662616992264 | 47878419726570 | 979309451047299 | 97930945104730 |
| 16 | 2 | 4.3 | 5876474794827920 | 534224981347993 | 11874844469540800 | 1187484446954080 |
| 17 | 1 | 3.6 | 66947160647967700 | 6086105513451610 | 147783020721963e3 | 14778302072196300 |
| 18 | 2 | 4.7 | 778714653558182e3 | 70792241232562e3 | 188759915157207e4 | 188759915157207e3 |
| 19 | 1 | 3.3 | 924816206401084e4 | 840742005819167e3 | 247447820178137e5 | 247447820178137e4 |
| 20 | 2 | 3.9 | 112140739601554e6 | 101946126910504e5 | 332924775920226e6 | 332924775920226e5 |
| 21 | 1 | 3.5 | 138836066365854e7 | 12621460578714e7 | 459724050702869e7 | 459724050702869e6 |
| 22 | 2 | 4.5 | 175497964809008e8 | 159543604371825e7 | 651533810980429e8 | 651533810980429e7 |
| 23 | 1 | 3.3 | 226502379317506e9 | 205911253925005e8 | 947687857947545e9 | 947687857947545e8 |
| 24 | 2 | 4.4 | 298472519993009e10 | 271338654539099e9 | 141475845943025e11 | 141475845943025e10 |
| 25 | 1 | 3.5 | 401575155382182e11 | 365068323074711e10 | 216764374743435e12 | 216764374743435e11 |
| 26 | 2 | 4.1 | 551645677669219e12 | 501496070608381e11 | 340864788045808e13 | 340864788045808e12 |
| 27 | 1 | 3.2 | 773721211494558e13 | 703382919540507e12 | 55012958064976e15 | 55012958064976e14 |
| 28 | 2 | 3.0 | 110799981151423e15 | 100727255592203e14 | 91124777346282e16 | 91124777346282e15 |
| 29 | 1 | 4.6 | 162004011937592e16 | 14727637448872e16 | 154916111531419e17 | 154916111531419e16 |
| 30 | 2 | 3.3 | 241848140638554e17 | 219861946035049e16 | 270299548063113e18 | 270299548063113e17 |
| 31 | 1 | 4.0 | 368629965645697e18 | 335118150586997e17 | 484041587390153e19 | 484041587390153e18 |
| 32 | 2 | 3.2 | 573679615759533e19 | 521526923417757e18 | 889628440296355e20 | 889628440296355e19 |
| 33 | 1 | 3.4 | 911547073913591e20 | 828679158103264e19 | 167812097195841e22 | 167812097195841e21 |
| 34 | 2 | 4.4 | 147883487499128e22 | 134439534090116e21 | 324882633130338e23 | 324882633130338e22 |
| 35 | 1 | 3.2 | 244957739877091e23 | 222688854433719e22 | 645532857535862e24 | 645532857535862e23 |
| 36 | 2 | 3.6 | 414279600360363e24 | 376617818509421e23 | 131643322216977e26 | 131643322216977e25 |
| 37 | 1 | 4.5 | 715363588026678e25 | 650330534569707e24 | 275529395769398e27 | 275529395769398e26 |
| 38 | 1 | 4.3 | 126122047577351e27 | 114656406888501e26 | 591869104748247e28 | 591869104748247e27 |
| 39 | 1 | 3.3 | 227031487573159e28 | 206392261430145e27 | 130488436136127e30 | 130488436136127e29 |
| 40 | 1 | 4.6 | 417265114092508e29 | 37933192190228e29 | 295261625786506e31 | 295261625786506e30 |
| 41 | 1 | 5.0 | 783012974244673e30 | 711829976586066e29 | 6856944149173e34 | 6856944149173e33 |
| 42 | 1 | 3.8 | 150022617935732e32 | 136384198123393e31 | 163434162638625e34 | 163434162638625e33 |
| 43 | 1 | 4.4 | 293477912404855e33 | 266798102186232e32 | 399800835391467e35 | 399800835391467e34 |
| 44 | 1 | 3.2 | 586171909572563e34 | 532883554156875e33 | 100376760887674e37 | 100376760887674e36 |
| 45 | 2 | 3.7 | 119537861885078e36 | 108670783531889e35 | 25864928473917e39 | 25864928473917e38 |
| 46 | 1 | 4.0 | 248895396769742e37 | 226268542517947e36 | 684034507721748e39 | 684034507721748e38 |
| 47 | 1 | 3.3 | 529126052611006e38 | 481023684191824e37 | 18566642091937e42 | 18566642091937e41 |
| 48 | 1 | 4.5 | 114850350837983e40 | 104409409852712e39 | 517222423412905e42 | 517222423412905e41 |
| 49 | 1 | 3.4 | 254528493378483e41 | 231389539434985e40 | 147880172614531e44 | 147880172614531e43 |
| 50 | 1 | 3.1 | 575932235753985e42 | 52357475977635e42 | 433941491831455e45 | 433941491831455e44 |
| 51 | 1 | 4.6 | 133056859175636e44 | 12096078106876e44 | 130689600803817e47 | 130689600803817e46 |
| 52 | 1 | 3.7 | 313858610611323e45 | 285326009646657e44 | 403961066333096e48 | 403961066333096e47 |
| 53 | 1 | 4.1 | 755895444431441e46 | 687177676755856e45 | 128152361454512e50 | 128152361454512e49 |
| 54 | 1 | 3.4 | 185874711711256e48 | 168977010646596e47 | 417255760879901e51 | 417255760879901e50 |
| 55 | 1 | 3.7 | 466669897631342e49 | 424245361483038e48 | 139433360529178e53 | 139433360529178e52 |
| 56 | 2 | 4.6 | 119627263286496e51 | 108752057533178e50 | 478211121943771e54 | 478211121943771e53 |
| 57 | 1 | 3.3 | 313098831685308e52 | 284635301532098e51 | 168329903781731e56 | 168329903781731e55 |
| 58 | 1 | 4.4 | 836688166168118e53 | 76062560560738e53 | 608123102828849e57 | 608123102828849e56 |
| 59 | 1 | 3.2 | 228284647681371e55 | 207531497892155e54 | 225481209184106e59 | 225481209184106e58 |
| 60 | 1 | 3.9 | 635946651618799e56 | 578133319653454e55 | 858060346435698e60 | 858060346435698e59 |
| 61 | 1 | 3.7 | 180882088609202e58 | 164438262372002e57 | 335130484540536e62 | 335130484540536e61 |
| 62 | 1 | 4.0 | 525292672853206e59 | 477538793502915e58 | 134337932890497e64 | 134337932890497e63 |
| 63 | 1 | 4.6 | 155753574292565e61 | 141594158447786e60 | 552677791021059e65 | 552677791021059e64 |
| 64 | 1 | 3.3 | 471525951885838e62 | 428659956259853e61 | 233364069555448e67 | 233364069555448e66 |
| 65 | 2 | 3.7 | 145748495026368e64 | 132498631842153e63 | 101131067408394e69 | 101131067408394e68 |
""";

    /// <summary>
    /// Works on text alone, so no digit is lost to a number type: 147783020721963e3 becomes
    /// 147783020721963 followed by three zeros. A value without an e comes back unchanged.
    /// </summary>
    private static string Expand(string v)
    {
        int e = v.IndexOf('e');
        return e < 0 ? v : v[..e] + new string('0', int.Parse(v[(e + 1)..], CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Every_hero_row_matches_the_design_sheet()
    {
        // A data line starts with a bar, a blank and a digit, so its third character tells it from
        // the header, which has a T there. The length test comes first because a shorter line has
        // no third character.
        var lines = HeroSheet.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => l.Length > 2 && char.IsDigit(l[2]))
            .ToArray();
        // Without this count, a line dropped by the filter would go unnoticed, since the loop
        // below runs over the lines that were kept.
        Assert.Equal(65, lines.Length);

        var rows = TableMngr.Instance!.tblHero!.GetAll();
        Assert.Equal(65, rows.Length);
        for (int i = 0; i < lines.Length; i++)
        {
            // The outer bars go first; otherwise the split would begin with an empty cell and
            // shift the columns by one.
            var c = lines[i].Trim('|').Split('|').Select(s => s.Trim()).ToArray();
            // Row and line are paired by position, so GetAll must return the heroes in sheet
            // order, which is by rising Tid.
            var row = rows[i];
            int tid = int.Parse(c[0], CultureInfo.InvariantCulture);
            Assert.Equal(tid, row.Tid);
            Assert.Equal(int.Parse(c[1], CultureInfo.InvariantCulture), row.Gender);
            Assert.Equal(float.Parse(c[2], CultureInfo.InvariantCulture), row.AttackCD);
            // Cells are compared as text. The table must hold plain digits, and a number of equal
            // value written with an exponent or leading zeros would fail.
            Assert.Equal(Expand(c[3]), row.Attack);
            Assert.Equal(Expand(c[4]), row.AttackGrow);
            Assert.Equal(Expand(c[5]), row.UnlockPrice);
            Assert.Equal(Expand(c[6]), row.UpgradePrice);
            Assert.Equal("hero_" + tid, row.Name);
            Assert.Equal("hero " + tid, row.Desc);
        }
        // Index 64 is hero 65. Its unlock price has 15 digits and 69 zeros, which makes 84, and
        // its upgrade price has one zero fewer. This checks the lengths without relying on Expand.
        Assert.Equal(84, rows[64].UnlockPrice.Length);
        Assert.Equal(83, rows[64].UpgradePrice.Length);
    }

    /// <summary>
    /// The backdrop repeats after 20 stages, so 21 is back at bg_1 and 80 is at bg_20. Stage 81
    /// leaves the cycle: it has bg_10 where the pattern would give bg_1. Hit points have tid + 4
    /// digits, from 5 at stage 1 to 85 at stage 81.
    /// </summary>
    [Theory]
    [InlineData(1, "enemy_1", "bg_1", 5)]
    [InlineData(20, "enemy_20", "bg_20", 24)]
    [InlineData(21, "enemy_21", "bg_1", 25)]
    [InlineData(80, "enemy_80", "bg_20", 84)]
    [InlineData(81, "enemy_81", "bg_10", 85)]
    public void Stage_rows_cycle_backdrops_and_grow_tenfold(int tid, string enemy, string bg, int hpDigits)
    {
        var row = TableMngr.Instance!.tblStage!.GetTemplate(tid)!;
        Assert.Equal(enemy, row.Name);
        Assert.Equal(enemy, row.SpriteEnemy);
        Assert.Equal("enemy " + tid, row.Desc);
        Assert.Equal(bg, row.SpriteBG);
        // A one followed by zeros, so stage 1 with 5 digits is 10000, and one more digit is ten
        // times as much.
        Assert.Equal("1" + new string('0', hpDigits - 1), row.EnemyHP);
    }

    [Fact]
    public void Lookups_miss_outside_the_tables_and_GetAll_keeps_table_order()
    {
        var mngr = TableMngr.Instance!;
        // An unknown id gives null, not an exception, so a caller with an unchecked id must test
        // the result. The ids here lie just outside the ranges, which start at 1 and end at 65, 81
        // and 2.
        Assert.Null(mngr.tblHero!.GetTemplate(0));
        Assert.Null(mngr.tblHero.GetTemplate(66));
        Assert.Null(mngr.tblStage!.GetTemplate(82));
        Assert.Null(mngr.tblItem!.GetTemplate(3));
        Assert.Equal(Enumerable.Range(1, 81), mngr.tblStage.GetAll().Select(r => r.Tid));
        // The array is a new one per call, so a caller that sorts or overwrites its own does not
        // change the order another caller sees.
        Assert.NotSame(mngr.tblStage.GetAll(), mngr.tblStage.GetAll());
    }

    [Fact]
    public void Item_rows_are_gem_then_coin()
    {
        var gem = TableMngr.Instance!.tblItem!.GetTemplate(1)!;
        var coin = TableMngr.Instance.tblItem.GetTemplate(2)!;
        // The tuples compare the cells in one step, and a mismatch shows the whole group.
        Assert.Equal(("Gem", "Buy Coins And Items", "Sign,Mission,AD", 1), (gem.Name, gem.Desc, gem.DescGetPath, gem.PriceType));
        Assert.Equal(("Coin", "Buy Items", "Sign,Mission,Shop,AD", 2), (coin.Name, coin.Desc, coin.DescGetPath, coin.PriceType));
        // Only the coin row is read for these numeric cells.
        Assert.Equal((0, 0, 1, 1, 1), (coin.GetPathType, coin.GetPathValue, coin.Type, coin.Quality, coin.PriceValue));
    }

    [Fact]
    public void Building_logs_row_counts_and_a_second_manager_is_reported()
    {
        // Row counts are logged as warnings, in the order hero, item, stage. The comparison covers
        // the whole list, so an extra warning while building would fail as well.
        var warnings = _host.LogLines.Where(l => l.Severity == LogSeverity.Warning).Select(l => l.Text).ToArray();
        Assert.Equal(new[]
        {
            "Load [HeroTable] Row Count: 65",
            "Load [ItemTable] Row Count: 2",
            "Load [StageTable] Row Count: 81",
        }, warnings);

        int ErrorLines() => _host.LogLines.Count(l => l == (LogSeverity.Error, "TableMngr.CreateInstance ERROR!!!"));
        // Counting from here keeps the test independent of an error line that the constructor's
        // own CreateInstance may have logged.
        int before = ErrorLines();
        var first = TableMngr.Instance;
        TableMngr.CreateInstance();
        // A second call reports the error but still replaces the manager. The new one has no
        // tables until Init runs on it, so code that creates it again must also fill it again.
        Assert.NotSame(first, TableMngr.Instance);
        Assert.Null(TableMngr.Instance!.tblHero);
        Assert.Equal(before + 1, ErrorLines());
    }

    [Fact]
    public void Changing_a_cell_drops_its_parsed_value()
    {
        var row = new HeroTable.Template(1, "hero_1", "hero 1", 1, "10", "1", 3f, "10", "1");
        // This read matters: it makes the row parse and keep the value 10. Without it, the read
        // after the edit would parse for the first time and prove nothing about dropping the old
        // value.
        Assert.Equal(10, (int)row.UnlockPriceValue);
        row.UnlockPrice = "25";
        Assert.Equal(25, (int)row.UnlockPriceValue);
    }
}
