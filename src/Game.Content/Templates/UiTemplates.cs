using Hearth;

namespace Vorn.Content;

/// <summary>Registers the UI framework's templates (popups, toasts, panels, top bar, effects) and its shaders.</summary>
public static class UiTemplates
{
    public const string Prefabs = "Prefabs/";

    public static void Register(Runtime rt)
    {
        var res = rt.Resources;
        res.RegisterTemplate(Prefabs + PopupMsgBoxUI.KEY, PopupTemplates.MsgBox);
        res.RegisterTemplate(Prefabs + PopupTipsUI.KEY, PopupTemplates.Tips);
        res.RegisterTemplate(Prefabs + PopupTipsUI.KEY_NORMAL, PopupTemplates.TipsNormal);
        res.RegisterTemplate(Prefabs + PopupTipsUI.KEY_REWARD1, PopupTemplates.TipsReward1);
        res.RegisterTemplate(Prefabs + PopupLoadingUI.KEY, () => PopupTemplates.Loading(LoadingArt));
        res.RegisterTemplate(Prefabs + PopupBroadCastUI.KEY, PopupTemplates.Broadcast);
        res.RegisterTemplate(Prefabs + PanelSettingsUI.KEY, PanelTemplates.Settings);
        res.RegisterTemplate(Prefabs + PanelTemplates.SkillKey, PanelTemplates.Skill);
        res.RegisterTemplate(Prefabs + PanelTemplates.RuneKey, PanelTemplates.Rune);
        res.RegisterTemplate(Prefabs + PanelTemplates.HonorKey, PanelTemplates.Honor);
        res.RegisterTemplate(Prefabs + CommonTopUI.KEY, PanelTemplates.CommonTop);
        res.RegisterTemplate(Prefabs + "vfx_2d_click", FxTemplates.Click);
        res.RegisterTemplate(Prefabs + "vfx_2d_level_up", FxTemplates.LevelUp);
        res.RegisterTemplate(Prefabs + "vfx_2d_number_attack_auto", FxTemplates.NumberAuto);
        res.RegisterTemplate(Prefabs + "vfx_2d_number_attack_click", FxTemplates.NumberClick);
        // A damage number per hit: finished ones are kept and handed out again instead of built anew.
        res.KeepFinishedCopies(Prefabs + "vfx_2d_number_attack_auto");
        res.KeepFinishedCopies(Prefabs + "vfx_2d_number_attack_click");
        res.RegisterShader(Shaders.Fade, Shaders.FadeSource);
        res.RegisterShader(Shaders.FishEye, Shaders.FishEyeSource);
    }

    // Three heroes of the roster take turns on the loading cover.
    private static string LoadingArt(int i)
    {
        int tid = 1 + i * 7;
        return Heroes.Path(tid, Heroes.GenderOf(tid));
    }
}
