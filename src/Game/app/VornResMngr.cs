using System.Globalization;
using Hearth;

namespace Vorn;

/// <summary>Turns short content keys into templates, sprites and sounds under fixed folders.</summary>
public sealed class VornResMngr : Behaviour
{
    public static VornResMngr? Instance => World.Get<VornResMngr>();

    public const string PrefabsPath = "Prefabs/";
    public const string SpritesPath = "Sprites/";
    public const string AudiosPath = "Audios/";

    protected override void OnCreate() => Runtime.Services.Set(this);

    protected override void OnDestroyed()
    {
        World.Clear(Node.Runtime, this);
    }

    public Node? CreateFromTemplate(string key) => Create(TemplatePath(key));

    public Node? CreateUIFromTemplate(string key) => Create(TemplatePath(key));

    // A damage number per hit asks for the same few templates: their paths are joined once.
    private readonly Dictionary<string, string> _templatePaths = new(StringComparer.Ordinal);

    private string TemplatePath(string key)
    {
        if (!_templatePaths.TryGetValue(key, out var path)) _templatePaths[key] = path = PrefabsPath + key;
        return path;
    }

    // Placed at the root of the current scene; the caller parents and positions it.
    private Node? Create(string path)
    {
        var n = Runtime.Resources.Instantiate(path, Runtime.SceneRoot);
        if (n == null) VornLogger.ERROR("VornResMngr template missing: ", path);
        return n;
    }

    public Sprite? LoadUISprite(string key) => Runtime.Resources.GetSprite(SpritesPath + key);

    public Sprite? LoadStageBGSprite(string key) => LoadUISprite("stage_bg/" + key);

    public Sprite? LoadStageEnemySprite(string key) => LoadUISprite("stage_enemy/" + key);

    public Sprite? LoadHeroSprite(int tid, int gender) =>
        LoadUISprite("stage_hero/hero_" + tid.ToString(CultureInfo.InvariantCulture) + "_" + gender.ToString(CultureInfo.InvariantCulture));

    public Sprite? LoadHeroDefaultSprite(string key) => LoadUISprite("stage_hero/hero_0_" + key);

    public Sprite? LoadAdsBoxSprite(string key) => LoadUISprite("ads/box_" + key + "_n");

    public SoundClip? LoadAudioClip(string key) => Runtime.Resources.GetSound(AudiosPath + key);
}
