/*
 * Chooses a hero's picture from the node's name, hides it or makes it transparent, and later fades
 * it in. OnCreate deactivates the node when the name is no number, the Image or hero is missing,
 * or the hero is at level 0; isInited then stays false and OnFrame does nothing. Otherwise OnFrame
 * counts up to the delay and starts the fade once.
 */
using System.Globalization;
using Hearth;

namespace Vorn;

/// <summary>A hero picture on the menu, named by the hero id, that fades in after a delay growing with the id.</summary>
public sealed class HeroImageScript : Behaviour
{
    public float times = 0.3f;
    public bool isInited;
    public bool isDone;
    public float ticks;
    private Image? _img;

    protected override void OnCreate()
    {
        _img = Node.GetBehaviour<Image>();
        if (!int.TryParse(Node.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int tid) || _img == null)
        {
            Node.SetActive(false);
            return;
        }
        var heroList = User.Instance.heroList;
        var hero = heroList.Get(tid);
        if (hero == null) { Node.SetActive(false); return; }
        times *= tid;
        // Tested before the level, so the hero just past highestTid shows the default sprite even
        // at level 0.
        if (tid == heroList.highestTid + 1)
        {
            _img.Sprite = VornResMngr.Instance!.LoadHeroDefaultSprite(hero.tbl.Gender.ToString(CultureInfo.InvariantCulture));
            // Adds a tenth to the delay: id 4 waits 0.3 * 4 = 1.2 s, or 1.32 s here.
            times += times * 0.1f;
        }
        else if (hero.info.level == 0)
        {
            Node.SetActive(false);
            return;
        }
        else
        {
            _img.Sprite = VornResMngr.Instance!.LoadHeroSprite(tid, hero.tbl.Gender);
        }
        _img.TweenFade(0f, 0f).SetIgnoreTimeScale(true);
        ticks = 0;
        isInited = true;
        isDone = false;
    }

    protected override void OnFrame()
    {
        if (!isInited || isDone) return;
        ticks += Runtime.Clock.DeltaTime;
        if (times <= ticks)
        {
            _img!.TweenFade(1f, 1f).SetIgnoreTimeScale(true);
            isDone = true;
        }
    }
}
