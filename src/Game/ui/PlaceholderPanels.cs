namespace Vorn;

// Panels the home screen already holds; their contents are not designed yet.
public sealed class PanelHonorUI : PanelUIBase { }

public sealed class PanelRuneUI : PanelUIBase { }

public sealed class PanelShopUI : PanelUIBase { }

public sealed class PanelSignUI : PanelUIBase { }

public sealed class PanelSkillUI : PanelUIBase { }
