using Hearth;

namespace Vorn;

/// <summary>
/// The purchase test screen: buys the test product. The boot never opens the store, so the screen also offers
/// to open it (declaring the test product) and to restore purchases, and shows the store's log lines.
/// </summary>
public sealed class VornIAPTestUI : Behaviour
{
    public const int LogLines = 14;

    public Button? btnTest;
    /// <summary>Identifier of the product <see cref="btnTest"/> buys (a setting).</summary>
    public string testProductId = "";

    public Button? btnInit;
    public Button? btnRestore;
    public Text? logText;

    private readonly List<string> _log = new();
    private AdsLogRelay? _relay;

    protected override void OnCreate()
    {
        btnTest?.Clicked.Add(OnButton_Test);
        btnInit?.Clicked.Add(OnButton_Init);
        btnRestore?.Clicked.Add(OnButton_Restore);
        _relay = AdsLogRelay.For(Runtime);
        _relay.Clear();
    }

    public void OnButton_Test() => VornIAPMngr.Instance?.BuyProduct(testProductId);

    public void OnButton_Init()
    {
        var mngr = VornIAPMngr.Instance;
        if (mngr == null)
        {
            VornLogger.ERROR("VornIAPTestUI: no purchase manager");
            return;
        }
        if (!mngr.listProducts.Exists(p => p.id == testProductId))
            mngr.listProducts.Add(new VornIAPProduct(testProductId, 0, "Test gems", "A handful of gems for testing", "$0.99"));
        mngr.Init(isSandbox: true, () => VornLogger.DEBUG("VornIAPTestUI: store ready"));
        if (btnInit != null) btnInit.Interactable = false;
    }

    public void OnButton_Restore() => VornIAPMngr.Instance?.RestorePurchases();

    protected override void OnLateFrame()
    {
        if (_relay == null || logText == null) return;
        if (_relay.DrainInto(_log, l => l.Contains("VornIAP", StringComparison.Ordinal), LogLines))
            logText.Value = string.Join("\n", _log);
    }
}
