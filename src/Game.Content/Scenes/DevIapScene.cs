/*
 * Builds the purchase test screen in code: DevSceneKit makes the labels, three buttons and log
 * box, and one VornIAPTestUI behaviour receives the controls together with the product id.
 */
using System.Numerics;
using Hearth;

namespace Vorn.Content;

/// <summary>The purchase test scene "dev.iap": open the store, buy the test product, restore, and the store's log.</summary>
public static class DevIapScene
{
    public const string Name = "dev.iap";

    public static VornIAPTestUI Build(Runtime rt, Node root)
    {
        var screen = DevSceneKit.Screen(root, "iap_test");
        DevSceneKit.Label(screen, "title", "Purchase Test", 84, new Vector2(0.5f, 1f), new Vector2(1000, 130), new Vector2(0, -60), DevSceneKit.Title);
        // Label and behaviour both read AdsContent.TestProductId, so the id on screen is the one
        // handed over as testProductId.
        DevSceneKit.Label(screen, "product", "Test product: " + AdsContent.TestProductId, 34, new Vector2(0.5f, 1f), new Vector2(1000, 60),
            new Vector2(0, -200), Color.Hex("#c9d2ff"));
        DevSceneKit.Label(screen, "hint", "The boot leaves the store closed: open it first, then buy.", 28, new Vector2(0.5f, 1f),
            new Vector2(960, 60), new Vector2(0, -270), Color.Hex("#8f98c8"));

        var init = DevSceneKit.Button(screen, "btnInit", "Open Store", 0, 520, 600);
        var buy = DevSceneKit.Button(screen, "btnTest", "Buy Test Product", 0, 340, 600);
        var restore = DevSceneKit.Button(screen, "btnRestore", "Restore Purchases", 0, 160, 600);

        var log = DevSceneKit.LogBox(screen, 820, -420);

        // The node stays detached while the initializer fills the fields and joins the screen only
        // afterwards; parenting it earlier could wake the behaviour before its buttons and log are
        // set.
        var uiNode = new Node("VornIAPTestUI");
        uiNode.Rect.Stretch();
        var ui = uiNode.AddBehaviour(new VornIAPTestUI
        {
            btnTest = buy,
            testProductId = AdsContent.TestProductId,
            btnInit = init,
            btnRestore = restore,
            logText = log,
        });
        uiNode.SetParent(screen);
        return ui;
    }
}
