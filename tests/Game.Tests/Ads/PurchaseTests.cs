/*
 * Checks buying and restoring through the purchase manager against the simulated store. Make
 * builds a world and an unopened manager, Open lists products and initialises it, and the tests
 * then call the manager and step the host so the store can answer. Outcomes are read mostly from
 * log text, so the expected messages must match the manager's wording.
 */
using Hearth;
using Vorn;

namespace Game.Tests.Ads;

public sealed class PurchaseTests
{
    private const string Fail = "VornIAPMngr [BuyProduct] FAIL. Not purchasing product, either is not found or is not available for purchase";

    /// <summary>
    /// Uses the channel without an ad network, so no ads take part. The platform name given here is
    /// the one that the restore failure message prints.
    /// </summary>
    private static (AdsWorld World, VornIAPMngr Iap) Make(bool ios = false)
    {
        var w = new AdsWorld(VornAdsChannel.KNOWN, device: new DeviceInfo { IsIOS = ios, Platform = ios ? "IPhonePlayer" : "Android" });
        var node = new Node("iap");
        var iap = node.AddBehaviour(new VornIAPMngr());
        node.SetParent(w.Runtime.SceneRoot);
        return (w, iap);
    }

    /// <summary>
    /// Products are listed before Init is called. The ready callback must have run exactly once
    /// after a second; with no ids the manager opens on an empty list.
    /// </summary>
    private static void Open(AdsWorld w, VornIAPMngr iap, params string[] ids)
    {
        foreach (var id in ids) iap.listProducts.Add(new VornIAPProduct(id, 0, id, "", "$0.99"));
        int ready = 0;
        iap.Init(false, () => ready++);
        w.Host.StepSeconds(1f);
        Assert.Equal(1, ready);
    }

    /// <summary>
    /// Two ways to have no product: a manager that was never initialised, and an opened one asked
    /// for an id it does not list.
    /// </summary>
    [Theory]
    [InlineData(false, "gems")]
    [InlineData(true, "no.such.product")]
    public void Buy_without_a_known_product_logs_the_fail_text_and_starts_nothing(bool opened, string id)
    {
        var (w, iap) = Make();
        // The deconstructed tuple cannot carry a using, so this second variable is what disposes
        // the world.
        using var _ = w;
        if (opened) Open(w, iap, "gems");

        iap.BuyProduct(id);
        w.Host.StepSeconds(1f);

        Assert.True(w.Logged(Fail));
        Assert.Equal(0, w.Store.PurchasesStarted);
        Assert.False(w.Logged("VornIAPMngr [ProcessPurchase] Start"));
    }

    [Fact]
    public void Buy_of_a_listed_product_is_processed_and_answered_complete()
    {
        var (w, iap) = Make();
        using var _ = w;
        Open(w, iap, "gems");

        iap.BuyProduct("gems");
        w.Host.StepSeconds(1f);

        Assert.True(w.Logged("VornIAPMngr [BuyProduct] Purchasing product asychronously: 'gems'"));
        Assert.True(w.Logged("VornIAPMngr [ProcessPurchase] Start"));
        // Calls the handler directly, because the answer it gave the store during the purchase
        // cannot be seen from here.
        Assert.Equal(PurchaseAnswer.Complete, iap.ProcessPurchase(new PurchaseArgs(w.Store.Shelf.WithId("gems")!, "t", false)));
    }

    [Theory]
    [InlineData(false, "VornIAPMngr [RestorePurchases] FAIL. Not supported on this platform. Current = Android")]
    [InlineData(true, "VornIAPMngr [RestorePurchases] continuing: True. If no further messages, no purchases available to restore.")]
    public void Restore_runs_on_ios_only(bool ios, string expected)
    {
        var (w, iap) = Make(ios);
        using var _ = w;
        Open(w, iap);

        iap.RestorePurchases();
        w.Host.StepSeconds(1f);

        Assert.True(w.Logged(expected));
    }
}
