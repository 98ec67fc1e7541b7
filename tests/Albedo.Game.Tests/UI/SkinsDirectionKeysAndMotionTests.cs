using System.Numerics;
using Albedo.Engine.Input;
using Albedo.Engine.UI;
using GameData;
using GameMechanics;
using GameResources;
using GameUI;
using TarnwickEngine.UI;

namespace Albedo.Game.Tests.UI;

/// <summary>The skins in a right-to-left language, by keys alone, and the last moving pieces under reduced motion.</summary>
public sealed class SkinsDirectionKeysAndMotionTests
{
    private const int EmberNumber = 5;
    private const int EmberPrice = 400;

    private static void Keys(TestGame game, params KeyCode[] keys)
    {
        foreach (var key in keys)
            game.Host.Input.Key(key);
        game.Host.StepInput();
        game.Step(2);
    }

    private static SingleSkin Middle(SkinsPopup popup)
    {
        var list = popup._skinsScrollLists[0];
        var viewport = ((RectTransform)list.Transform).WorldRect.Center;
        SingleSkin? best = null;
        float distance = float.MaxValue;
        for (int k = 0; k < list.VisibleItemsCount; k++)
        {
            var entry = list.GetItemViewsHolder(k).m_uiSingleSkin;
            float d = MathF.Abs(entry._contentTransform.WorldRect.Center.X - viewport.X);
            if (d < distance)
            {
                distance = d;
                best = entry;
            }
        }
        return best!;
    }

    private static float X(SingleSkin entry) => entry._contentTransform.WorldRect.Center.X;

    /// <summary>
    /// In Arabic the list starts from the right: the first skin stands in the middle with the second to its left;
    /// the preview's first page is the rightmost, the arrow towards the next page is on the left pointing left,
    /// and it brings the page to the left of the first one. In English all of it reads the other way.
    /// </summary>
    [Theory]
    [InlineData("ar", true)]
    [InlineData("en", false)]
    public void The_list_and_the_preview_read_in_the_language_s_direction(string language, bool rightToLeft)
    {
        using var game = TestGame.Boot(language: language);
        game.Save.SetCurrency(1000, true);
        var popup = SkinsPopupTests.Open(game);
        var list = popup._skinsScrollLists[0];
        var skins = ServicesManager.ResourcesManager!.m_premiumSkins;
        var first = Middle(popup);
        Assert.Equal(skins[0].Number, first.SkinData.Number);
        Assert.Equal(1f, first.ContentScale);
        SingleSkin? second = null;
        for (int k = 0; k < list.VisibleItemsCount; k++)
        {
            if (list.GetItemViewsHolder(k).m_uiSingleSkin is { } e && e.SkinData.Number == skins[1].Number)
                second = e;
        }
        Assert.NotNull(second);
        Assert.Equal(rightToLeft, X(second!) < X(first));

        // The next skin in the reading direction is one arrow away, the reading way.
        var navigator = KeyboardFocusNavigator.Instance!;
        Keys(game, KeyCode.Tab);
        Assert.True(navigator.Focused?.Transform.IsChildOf(first.Transform) == true, "the keys did not start on the middle skin");
        Keys(game, rightToLeft ? KeyCode.Left : KeyCode.Right);
        game.Step(10);
        Assert.Equal(skins[1].Number, Middle(popup).SkinData.Number);
        Assert.True(navigator.Focused?.Transform.IsChildOf(Middle(popup).Transform) == true, "the focus did not follow the list");

        // The preview of a skin not owned.
        Keys(game, KeyCode.Enter);
        Assert.True(game.StepUntil(() => popup.CurrentSubPanel == SkinsPopup.SubPanelType.PreviewPanel, 60));
        game.Step(40);
        Assert.Equal(rightToLeft, popup.PreviewMirrored);
        var next = popup._previewRightGoToImgBtn;
        Assert.True(popup.RightArrowShown);
        Assert.False(popup.LeftArrowShown);
        float middle = popup._previewPanelRT.WorldRect.Center.X;
        Assert.Equal(rightToLeft, next.WorldRect.Center.X < middle);
        // The chevron's tip (its bars' outer end) points the way the next page comes from.
        var bars = popup._previewArrowBars.Where(b => b.IsChildOf(next)).ToList();
        float tip = bars.Average(b => b.WorldRect.Center.X) - next.WorldRect.Center.X;
        Assert.Equal(rightToLeft, tip < 0f);
        var pages = popup._previewBackdrops;
        Assert.Equal(rightToLeft, pages[1].RectTransform.WorldRect.Center.X < pages[0].RectTransform.WorldRect.Center.X);
        float shown = pages[0].RectTransform.WorldRect.Center.X;
        Assert.InRange(shown, middle - 2f, middle + 2f);

        game.Host.Pointer.TapAt(next.WorldRect.Center);
        game.Host.StepInput();
        game.Step(30);
        Assert.Equal(1, popup.ImageIndex);
        Assert.InRange(pages[1].RectTransform.WorldRect.Center.X, middle - 2f, middle + 2f);
        Assert.True(popup.LeftArrowShown);
        Assert.Equal(rightToLeft, popup._previewLeftGoToImgBtn.WorldRect.Center.X > middle);
    }

    /// <summary>
    /// Tab, the arrows, Enter and Esc alone: to a skin not owned, its preview, the buy button, the confirmation;
    /// the skin is bought and in use; then back to the first skin, picked with Enter, and Esc closes the skins.
    /// </summary>
    [Fact]
    public void A_skin_is_bought_and_another_picked_by_keys_alone()
    {
        using var game = TestGame.Boot();
        game.Save.SetCurrency(1000, true);
        var popup = SkinsPopupTests.Open(game);
        var navigator = KeyboardFocusNavigator.Instance!;
        var skins = ServicesManager.ResourcesManager!.m_premiumSkins;
        int emberIndex = skins.FindIndex(s => s.Number == EmberNumber);

        Keys(game, KeyCode.Tab);
        for (int i = 0; i < emberIndex; i++)
        {
            Keys(game, KeyCode.Right);
            game.Step(4);
        }
        Assert.Equal(EmberNumber, Middle(popup).SkinData.Number);
        Keys(game, KeyCode.Enter);
        Assert.True(game.StepUntil(() => popup.CurrentSubPanel == SkinsPopup.SubPanelType.PreviewPanel, 60));
        game.Step(40);

        // The buy button is where the keys land in the preview; Enter asks for the confirmation.
        Keys(game, KeyCode.Tab);
        Assert.True(navigator.Focused?.Transform.IsChildOf(popup._previewPurchaseBtn!) == true, "the keys did not land on the buy button");
        Keys(game, KeyCode.Enter);
        Assert.True(game.StepUntil(() => GenericDialogPopup.Instance is { State: Popup.AnimationState.Opened }, 120), "no confirmation");
        var dialog = GenericDialogPopup.Instance!;
        bool onAccept = false;
        for (int i = 0; i < 6 && !onAccept; i++)
        {
            Keys(game, KeyCode.Tab);
            onAccept = navigator.Focused?.Transform.IsChildOf(dialog._acceptImg.Transform) == true
                || dialog._acceptImg.Transform.IsChildOf(navigator.Focused!.Transform);
        }
        Assert.True(onAccept, "Tab never reached the confirmation's accept button");
        Keys(game, KeyCode.Enter);
        game.Step(60);
        Assert.Equal(1000 - EmberPrice, game.Save.GetCurrency());
        Assert.True(game.Save.IsCurrentSkinData(SkinsData.Type.Premium, EmberNumber));
        Assert.Equal(SkinsPopup.SubPanelType.PremiumSkinsPanel, popup.CurrentSubPanel);

        // Back along the list to the first skin (owned from the start) and Enter puts it in use.
        Keys(game, KeyCode.Tab);
        for (int i = 0; i < emberIndex + 1; i++)
        {
            Keys(game, KeyCode.Left);
            game.Step(4);
        }
        var firstSkin = Middle(popup);
        Assert.Equal(skins[0].Number, firstSkin.SkinData.Number);
        Assert.True(game.Save.IsSkinDataUnlocked(SkinsData.Type.Premium, skins[0].Number));
        Keys(game, KeyCode.Enter);
        game.Step(5);
        Assert.True(game.Save.IsCurrentSkinData(SkinsData.Type.Premium, skins[0].Number));
        Assert.True(firstSkin.CurrentBadgeShown);

        Keys(game, KeyCode.Escape);
        Assert.True(game.StepUntil(() => popup.State == Popup.AnimationState.Closed, 120), "Esc did not close the skins");
    }

    /// <summary>
    /// With reduced motion the skins' sample cubes stand, the new best's title does not swing, the store's free pack
    /// icon neither spins in nor shakes, and a spun logo is put back at rest at once instead of turning there.
    /// </summary>
    [Fact]
    public void Reduced_motion_holds_the_sample_cubes_the_new_best_the_free_pack_icon_and_the_logo_still()
    {
        using (var game = TestGame.Boot())
        {
            PlayerLocalPrefs.ReduceMotion.Enabled = true;
            SkinsPopup.RequestOpenSkins();
            Assert.True(game.StepUntil(() => SkinsPopup.Instance is { State: Popup.AnimationState.Opened }, 300));
            var popup = SkinsPopup.Instance!;
            var cube = Middle(popup).SampleCubes.First();
            Assert.Equal(Vector3.One, cube.Transform.LocalScale);
            game.Step(30);
            float angle = cube.Angle;
            game.Step(60);
            Assert.Equal(angle, cube.Angle);
            popup.RequestClose();
            Assert.True(game.StepUntil(() => popup.State == Popup.AnimationState.Closed, 120));

            var store = Economy.ShopFixture.OpenStore(game);
            game.Step(400);
            Assert.False(store.VideoIconAnimating);
            Assert.Equal(Vector3.Zero, store._rewardVideoAdIconImg.Transform.LocalEulerAngles);
            store.RequestClose();
            Assert.True(game.StepUntil(() => store.State == Popup.AnimationState.Closed, 120));

            var result = GameOverPopupTests.WinWith(game, game.Level.MinMovesToFinish + 1);
            Assert.True(result.NewHighScore);
            Assert.True(game.StepUntil(() => result.ButtonsShown, 600));
            game.Step(60);
            Assert.False(result.NewBestLooping);
            float scale = result._highscoreValueTxt.Transform.LocalScale.X;
            game.Step(20);
            Assert.Equal(scale, result._highscoreValueTxt.Transform.LocalScale.X);
        }

        using var home = Flow.MainMenuLogoTests.BootToHome();
        PlayerLocalPrefs.ReduceMotion.Enabled = true;
        var logo = CubesLogo.Instance!;
        logo.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        Assert.True(logo.DidRotate());
        bool turning = false;
        Assert.True(home.StepUntil(() =>
        {
            turning |= logo.IsSettling;
            return !logo.DidRotate();
        }, 600), "the logo never came back to rest");
        Assert.False(turning, "the logo turned back on its own");
    }
}
