/*
 * Boots a fresh game for each test, drives the skins popup with taps or direct calls, then
 * compares the popup, the save record and the board with the shipped skin data. The usual path is
 * to step until the level is playable, open the popup, scroll an entry to the middle, tap it and
 * step again, since animations and state changes need frames to play out. Popups and services are
 * reached through static instances, so expected values and the popup come from whichever game is
 * running. Preconditions such as balance or ownership are written straight into the save before
 * the popup opens.
 */
using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.UI;
using GameMechanics.Grid;
using GameResources;
using GameUI;
using TarnwickEngine.UI;

namespace Albedo.Game.Tests.UI;

/// <summary>The skins popup, driven by taps as a player would: picking, previewing, buying, and what the board shows.</summary>
public sealed class SkinsPopupTests
{
    /// <summary>The second skin of the list (Ember), its number and price in the shipped data.</summary>
    private const int EmberNumber = 5;
    /// <summary>
    /// Written out rather than read from the data, so a changed price makes the balance checks
    /// fail: 1000 - 400 must leave 600, and 399 must be one short.
    /// </summary>
    private const int EmberPrice = 400;

    /// <summary>
    /// The level has to be playable first. The request only starts the opening, so the game is
    /// stepped until the popup reports Opened, then 30 steps more before a caller taps anything.
    /// </summary>
    internal static SkinsPopup Open(TestGame game)
    {
        SkinsPopup.RequestOpenSkins();
        Assert.True(game.StepUntil(() => SkinsPopup.Instance is { State: Popup.AnimationState.Opened }, 300), "the skins never opened");
        game.Step(30);
        return SkinsPopup.Instance!;
    }

    /// <summary>
    /// The tests work on the first scroll list, the one whose rows follow the order of
    /// m_premiumSkins.
    /// </summary>
    private static SkinsScrollList List(SkinsPopup popup) => popup._skinsScrollLists[0];

    /// <summary>The entry of a skin, scrolled to the middle of the list first.</summary>
    private static SingleSkin Centred(TestGame game, SkinsPopup popup, int number)
    {
        var list = List(popup);
        // The position in the data doubles as the row in the list. An unknown number gives -1
        // here, so callers must pass a number that is in the premium skins.
        int index = ServicesManager.ResourcesManager!.m_premiumSkins.FindIndex(s => s.Number == number);
        list.ScrollTo(index, 0.5f, 0.5f);
        // The scroll needs steps to take effect before Entry searches the visible rows.
        game.Step(2);
        return Entry(popup, number);
    }

    /// <summary>
    /// Searches only the rows now on screen and throws for a skin scrolled out of view. Use Centred
    /// unless an earlier scroll is known to have left the skin visible.
    /// </summary>
    private static SingleSkin Entry(SkinsPopup popup, int number)
    {
        var list = List(popup);
        for (int k = 0; k < list.VisibleItemsCount; k++)
        {
            var entry = list.GetItemViewsHolder(k).m_uiSingleSkin;
            if (entry.SkinData.Number == number)
                return entry;
        }
        throw new InvalidOperationException($"The skin {number} is not on screen.");
    }

    /// <summary>
    /// Aims at where the element is at this moment, so it should have stopped moving. Only the
    /// input is handled here; callers step the game to see animated results.
    /// </summary>
    private static void Tap(TestGame game, RectTransform rt)
    {
        game.Host.Pointer.TapAt(rt.WorldRect.Center);
        game.Host.StepInput();
    }

    /// <summary>
    /// Reads the colour from the renderer's property block, where the skin's paint ends up, with
    /// Color.Clear as the fallback.
    /// </summary>
    private static Color BodyOf(Cube cube) => cube.VisualMeshRenderer.PropertyBlock.GetColor(GameConstants.MAT_ID_COLOR, Color.Clear);

    /// <summary>
    /// The expected colour, taken from the data and not from the popup. It throws if the number is
    /// missing or doubled, or if the skin has no override for the cube type.
    /// </summary>
    private static Color SkinColour(int number, Cube.Type type) =>
        ServicesManager.ResourcesManager!.m_premiumSkins.Single(s => s.Number == number).m_visualProperties
            .GetCubeTypeMaterialPropertiesOverride(type, Cube.SubType.None)!.Value.m_materialProperties.m_mainProperties.m_color;

    private static Cube FirstCubeOf(TestGame game, Cube.Type type)
    {
        foreach (var cube in game.Grid.Cubes)
        {
            // The property pattern also skips null slots in the grid.
            if (cube is { CurrentType: var t } && t == type)
                return cube;
        }
        throw new InvalidOperationException($"The level has no {type} cube.");
    }

    /// <summary>
    /// For skins not yet owned: a tap on an owned one picks it and stays in the list. A hidden left
    /// arrow means the preview stands on its first page.
    /// </summary>
    private static void OpenPreview(TestGame game, SkinsPopup popup, int number)
    {
        Tap(game, Centred(game, popup, number)._contentTransform);
        Assert.True(game.StepUntil(() => popup.CurrentSubPanel == SkinsPopup.SubPanelType.PreviewPanel && popup.LeftArrowShown == false, 60));
        game.Step(30);
    }

    [Fact]
    public void Buying_and_picking_a_skin_spends_its_price_paints_the_board_at_once_and_survives_a_reboot()
    {
        // Both boots share this directory, and the first game is disposed before the second
        // starts, so the second can know of the purchase only from what was saved.
        string dir = TestGame.NewDataDir();
        using (var game = TestGame.Boot(saveDir: dir))
        {
            game.StepUntilPlayable();
            game.Save.SetCurrency(1000, true);
            var yellow = FirstCubeOf(game, Cube.Type.Color1);
            // Kept from before the purchase, so the later comparison proves that this very cube
            // was repainted.
            var before = BodyOf(yellow);
            var sunk = new List<RewardsManager.CurrencyFlow>();
            // Subscribed before buying, so the list must end with exactly one flow: 400 for
            // "skin_5".
            ServicesManager.RewardsManager!.CurrencySunk += sunk.Add;
            var popup = Open(game);

            OpenPreview(game, popup, EmberNumber);
            // The preview refers to the list's own entry, not to a copy of it.
            Assert.Same(Entry(popup, EmberNumber), popup.PreviewedSkin);
            Assert.True(popup.PreviewPriceAffordable);
            Assert.Equal(SingleSkin.PanelType.SubPremiumLocked, popup.PreviewedSkin!.CurrentSubPanelType);

            Tap(game, popup._previewPurchaseBtnFace.RectTransform);
            Assert.True(game.StepUntil(() => GenericDialogPopup.Instance is { State: Popup.AnimationState.Opened }, 120), "no confirmation");
            // The purchase button only asks for confirmation; the price is taken once the dialog
            // is accepted.
            Assert.Equal(1000, game.Save.GetCurrency());
            Tap(game, GenericDialogPopup.Instance!._acceptImg.RectTransform);
            game.Step(60);

            Assert.Equal(1000 - EmberPrice, game.Save.GetCurrency());
            Assert.True(game.Save.IsSkinDataUnlocked(SkinsData.Type.Premium, EmberNumber));
            Assert.Single(game.Save.m_skinsData, s => s.Number == EmberNumber);
            Assert.True(game.Save.IsCurrentSkinData(SkinsData.Type.Premium, EmberNumber));
            Assert.Equal([new RewardsManager.CurrencyFlow(RewardsManager.CURRENCY_NAME, EmberPrice, "skins", "skin_" + EmberNumber)], sunk);
            Assert.Contains(LudraInGameNotificationsManager.Instance!.ActiveNotifications,
                n => n.Content is { m_type: LudraInGameSingleNotification.ContentInfo.Type.SkinPurchased, m_descriptionCenter: "New skin unlocked!" });
            // The list shows it owned and in use; the board's cubes took the skin's colours on the same frame.
            Assert.Equal(SkinsPopup.SubPanelType.PremiumSkinsPanel, popup.CurrentSubPanel);
            // No scrolling needed: the list still stands where OpenPreview centred this skin.
            Assert.True(Entry(popup, EmberNumber).CurrentBadgeShown);
            Assert.False(Centred(game, popup, PlayerSkin.Classic).CurrentBadgeShown);
            Assert.Equal(SkinColour(EmberNumber, Cube.Type.Color1), BodyOf(yellow));
            Assert.NotEqual(before, BodyOf(yellow));
            game.Step(120);
        }

        using (var again = TestGame.Boot(saveDir: dir))
        {
            again.StepUntilPlayable();
            again.Step(10);
            Assert.True(again.Save.IsCurrentSkinData(SkinsData.Type.Premium, EmberNumber));
            Assert.Equal(1000 - EmberPrice, again.Save.GetCurrency());
            // The second game has cubes of its own, so one is looked up again.
            Assert.Equal(SkinColour(EmberNumber, Cube.Type.Color1), BodyOf(FirstCubeOf(again, Cube.Type.Color1)));
            var backdrop = ServicesManager.ResourcesManager!.m_premiumSkins.Single(s => s.Number == EmberNumber).m_visualProperties.m_boardBackdropColor;
            Assert.Equal(backdrop, CanvasBackground.Instance!.BoardBackdrop);
        }
    }

    private static class PlayerSkin
    {
        public const int Classic = 2;
    }

    [Fact]
    public void A_purchase_the_balance_does_not_cover_spends_nothing_adds_nothing_and_asks_for_the_store()
    {
        using var game = TestGame.Boot();
        game.StepUntilPlayable();
        // One below the price, the highest balance that must still be refused.
        game.Save.SetCurrency(EmberPrice - 1, true);
        int storeRequests = 0;
        game.Session.StoreRequested += () => storeRequests++;
        var popup = Open(game);

        OpenPreview(game, popup, EmberNumber);
        Assert.False(popup.PreviewPriceAffordable);
        Tap(game, popup._previewPurchaseBtnFace.RectTransform);
        game.Step(60);

        Assert.Equal(1, storeRequests);
        Assert.True(game.StepUntil(() => StorePopup.Instance is { State: Popup.AnimationState.Opened }, 120), "the store never opened over the preview");
        // Also holds when no dialog was ever created, since null does not match the pattern.
        Assert.False(GenericDialogPopup.Instance is { State: Popup.AnimationState.Opened or Popup.AnimationState.Opening });
        Assert.Equal(EmberPrice - 1, game.Save.GetCurrency());
        Assert.False(game.Save.IsSkinDataUnlocked(SkinsData.Type.Premium, EmberNumber));

        // The record's own door refuses too, whoever calls it.
        var ember = ServicesManager.ResourcesManager!.m_premiumSkins.Single(s => s.Number == EmberNumber);
        Assert.False(ServicesManager.RewardsManager!.TryPurchaseSkin(ember));
        // The save record must refuse on its own, without the check in RewardsManager. The balance
        // and the skin list are compared after both attempts.
        Assert.False(game.Save.PurchaseSkinData(SkinsData.Type.Premium, EmberNumber));
        Assert.Equal(EmberPrice - 1, game.Save.GetCurrency());
        Assert.DoesNotContain(game.Save.m_skinsData, s => s.Number == EmberNumber);
    }

    [Fact]
    public void An_owned_skin_is_picked_with_a_tap_and_a_second_tap_changes_nothing()
    {
        using var game = TestGame.Boot();
        game.StepUntilPlayable();
        // Grants the skin without payment and without putting it in use, which is why its badge is
        // still off below.
        game.Save.AddSkinData(SkinsData.Type.Premium, EmberNumber);
        var popup = Open(game);
        int changes = 0;
        // Counting starts after the skin was granted, so only the taps can raise it.
        game.Save.OnCurrentSkinDataChanged += () => changes++;

        var ember = Centred(game, popup, EmberNumber);
        Assert.Equal(SingleSkin.PanelType.SubPremiumUnlocked, ember.CurrentSubPanelType);
        Assert.False(ember.CurrentBadgeShown);
        Tap(game, ember._contentTransform);
        game.Step(5);
        Assert.True(game.Save.IsCurrentSkinData(SkinsData.Type.Premium, EmberNumber));
        Assert.True(ember.CurrentBadgeShown);
        // Tapping an owned skin picks it in place; no preview opens.
        Assert.Equal(SkinsPopup.SubPanelType.PremiumSkinsPanel, popup.CurrentSubPanel);

        Tap(game, ember._contentTransform);
        game.Step(5);
        Assert.Equal(1, changes);
    }

    [Fact]
    public void The_preview_arrows_never_leave_the_four_pages()
    {
        using var game = TestGame.Boot();
        game.StepUntilPlayable();
        var popup = Open(game);
        OpenPreview(game, popup, EmberNumber);
        Assert.Equal(0, popup.ImageIndex);
        Assert.False(popup.LeftArrowShown);
        Assert.True(popup.RightArrowShown);
        // Every page shows a level drawn in the skin's colours.
        Assert.All(popup._previewImgs, p => Assert.True(p.CubeCount > 0));

        for (int i = 0; i < 6; i++)
        {
            // Calls the handler directly, since the arrow is hidden on the last page. Three calls
            // reach the end of four pages; the other three must change nothing.
            popup.OnPreviewGoToRightScreen();
            game.Step(20);
        }
        Assert.Equal(SkinsPopup.PREVIEW_PAGES - 1, popup.ImageIndex);
        Assert.False(popup.RightArrowShown);
        Assert.True(popup.LeftArrowShown);

        for (int i = 0; i < 6; i++)
        {
            popup.OnPreviewGoToLeftScreen();
            game.Step(20);
        }
        Assert.Equal(0, popup.ImageIndex);
        Assert.False(popup.LeftArrowShown);
        Assert.True(popup.RightArrowShown);

        // Esc goes back to the list, a second one closes the popup.
        PopupLudra.HandleBackKey();
        // The return to the list has to play out before the second key press.
        game.Step(30);
        Assert.Equal(SkinsPopup.SubPanelType.PremiumSkinsPanel, popup.CurrentSubPanel);
        PopupLudra.HandleBackKey();
        Assert.True(game.StepUntil(() => popup.State == Popup.AnimationState.Closed, 120));
    }

    [Fact]
    public void Every_shipped_skin_has_an_entry_with_its_name_and_price_and_the_middle_one_is_full_size()
    {
        using var game = TestGame.Boot();
        game.StepUntilPlayable();
        var popup = Open(game);
        var list = List(popup);
        var skins = ServicesManager.ResourcesManager!.m_premiumSkins;
        Assert.Equal(skins.Count, list.Data.Count);
        // Names are numbered by position in the list, from 1, and not by the skin's Number, so a
        // longer list would run past the named texts.
        Assert.True(skins.Count <= SkinsTexts.NAMED_SKINS, "a skin has no name in the texts");
        for (int i = 0; i < skins.Count; i++)
        {
            list.ScrollTo(i, 0.5f, 0.5f);
            game.Step(2);
            var entry = Entry(popup, skins[i].Number);
            Assert.Equal(1f, entry.ContentScale, 3);
            Assert.Equal(UITexts.Get(SkinsTexts.NAME_PREFIX + (i + 1)), entry._premiumSkinLockedNameTxt.Text);
            // Should a missing text come back as its own key, both sides of the name comparison
            // would match; this check catches that.
            Assert.DoesNotContain("Skins/", entry._premiumSkinLockedNameTxt.Text);
            Assert.Equal(StoreData.GetRichTextFormattedPrice(skins[i].m_scPrice, false, false, StoreData.LumiteColor.White), entry._premiumSkinLockedPriceTxt.Text);
            // The three sample cubes wear the skin's colours and keep their marks.
            var cubes = entry.SampleCubes.ToList();
            Assert.Equal(["cube_color1", "cube_color2", "cube_color3"], cubes.Select(c => c.MarkTexture));
            // The sample cubes are drawn opaque, so the expected colour gets an alpha of 1 before
            // comparing.
            Assert.Equal(CubesInfoPanel.LookOf(Cube.Type.Color2, skins[i].m_visualProperties).m_mainProperties.m_color.WithAlpha(1f), cubes[1].BodyColor);
        }
    }

    [Fact]
    public void The_skins_popup_idle_and_its_list_scrolling_allocate_nothing_per_frame()
    {
        using var game = TestGame.Boot();
        game.StepUntilPlayable();
        var popup = Open(game);
        var list = List(popup);
        int last = list.Data.Count - 1;

        // Goes to the last skin and back, with 70 steps for each one-second scroll.
        void RoundTrip()
        {
            list.SmoothScrollTo(last, 1f, 0.5f, 0.5f);
            game.Step(70);
            list.SmoothScrollTo(0, 1f, 0.5f, 0.5f);
            game.Step(70);
        }

        // A first trip makes every entry the list needs; the sample cubes turn on every frame from then on.
        RoundTrip();
        game.Step(60);
        long idle = Flow.AllocationTests.AllocatedWhileStepping(game, 300);
        Console.WriteLine($"skins popup idle: {idle} bytes over 300 frames");
        Assert.Equal(0, idle);

        // The scroll is started outside the measured stretch, so only the stepping counts, not
        // what the call itself may allocate.
        list.SmoothScrollTo(last, 1f, 0.5f, 0.5f);
        long scrolling = Flow.AllocationTests.AllocatedWhileStepping(game, 70);
        list.SmoothScrollTo(0, 1f, 0.5f, 0.5f);
        scrolling += Flow.AllocationTests.AllocatedWhileStepping(game, 70);
        Console.WriteLine($"skins list scrolling: {scrolling} bytes over 140 frames");
        Assert.Equal(0, scrolling);
        // The way back was over within its 70 steps.
        Assert.Equal(0f, list.ScrollOffset, 1);
    }
}
