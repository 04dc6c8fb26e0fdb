/*
 * Generates the stage rows by formula instead of listing them: the constructor makes one for each
 * number from 1 to StageCount and derives its names, backdrop and hit points. GetTemplate and
 * GetAll hand out the shared row objects, not copies.
 */
using System.Numerics;
using Hearth;
using Vorn;

namespace vornxlsx2s;

public sealed class StageTable : DesignTable
{
    public sealed class Template
    {
        private string _enemyHP = "0";
        private BigInteger? _enemyHPValue;

        public Template(int tid, string name, string desc, string spriteBG, string spriteEnemy, string enemyHP)
        {
            Tid = tid;
            Name = name;
            Desc = desc;
            SpriteBG = spriteBG;
            SpriteEnemy = spriteEnemy;
            EnemyHP = enemyHP;
        }

        public int Tid { get; set; }
        public string Name { get; set; }
        public string Desc { get; set; }
        public string SpriteBG { get; set; }
        public string SpriteEnemy { get; set; }

        public string EnemyHP
        {
            get => _enemyHP;
            // Dropping the parsed value makes the next read of EnemyHPValue parse the new text.
            set { _enemyHP = value; _enemyHPValue = null; }
        }

        /// <summary>EnemyHP parsed once; the formulas read it on every stage set-up.</summary>
        public BigInteger EnemyHPValue => _enemyHPValue ??= BigNumber.Parse(_enemyHP);
    }

    public const int StageCount = 81;

    public readonly List<Template> listData = new(StageCount);

    public StageTable()
    {
        // Backdrops repeat every 20 stages: 20 gets bg_20, 21 gets bg_1, 80 gets bg_20 and 81 gets
        // bg_10.
        for (int n = 1; n <= StageCount; n++)
        {
            // The final boss has its own backdrop instead of starting the cycle again.
            int bg = n == StageCount ? 10 : (n - 1) % 20 + 1;
            // A 1 followed by n + 3 zeros, ten times more per stage: stage 1 has "10000" and stage
            // 81 a 1 with 84 zeros.
            string hp = "1" + new string('0', n + 3);
            listData.Add(new Template(n, "enemy_" + n, "enemy " + n, "bg_" + bg, "enemy_" + n, hp));
        }
        VornLogger.PlatformWrite(LogSeverity.Warning, "Load [StageTable] Row Count: " + listData.Count);
    }

    public Template? GetTemplate(int Tid)
    {
        foreach (var row in listData)
            if (row.Tid == Tid) return row;
        return null;
    }

    public Template[] GetAll() => listData.ToArray();
}
