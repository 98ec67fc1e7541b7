/*
 * Tests the sliding of a bottom bar's buttons on a bare canvas, without booting the game. Each
 * test builds a Fixture, which loads a one-bar scene and steps it twice, then calls the bar and
 * steps the host past the slide. Results are read from the buttons' vertical positions, the canvas
 * group's raycast blocking and the bar's callbacks.
 */
using System.Numerics;
using Albedo.Engine.Hosting;
using Albedo.Engine.Scenes;
using Albedo.Engine.UI;
using GameUI;

namespace Albedo.Game.Tests.UI;

public sealed class UIBarTests
{
    /// <summary>
    /// Owns the host, so each test must dispose it. The bar and button fields are filled by the
    /// scene callback during construction.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public BottomBar Bar = null!;
        public CanvasGroup Group = null!;
        public RectTransform Left = null!, Middle = null!, Right = null!;

        public Fixture()
        {
            Host.LoadScene("bar", _ =>
            {
                var root = new GameObject("canvas", RectTransform.Factory);
                root.AddComponent<Canvas>();
                var barObj = new GameObject("bar", RectTransform.Factory);
                barObj.Transform.SetParent(root.Transform, false);
                var rt = (RectTransform)barObj.Transform;
                // Anchored along the parent's bottom edge: full width, 120 high. That height is
                // the distance the buttons slide, so a hidden one sits at -120.
                rt.AnchorMin = Vector2.Zero;
                rt.AnchorMax = new Vector2(1f, 0f);
                rt.Pivot = new Vector2(0.5f, 0f);
                rt.SizeDelta = new Vector2(0f, 120f);
                // Kept inactive while it is put together, so the bar is first activated with its
                // buttons and canvas group already assigned.
                barObj.SetActive(false);
                Bar = barObj.AddComponent<BottomBar>();
                Group = barObj.AddComponent<CanvasGroup>();
                Bar._graphicRaycasters.Add(Group);
                Bar._leftBtn = Left = Button(rt, "left");
                Bar._middleBtn = Middle = Button(rt, "middle");
                Bar._rightBtn = Right = Button(rt, "right");
                barObj.SetActive(true);
            });
            Host.Step(2);
        }

        /// <summary>
        /// A bare 100 x 100 rectangle is enough, since the bar is only asked to move and toggle its
        /// buttons.
        /// </summary>
        private static RectTransform Button(RectTransform parent, string name)
        {
            var obj = new GameObject(name, RectTransform.Factory);
            obj.Transform.SetParent(parent, false);
            var rt = (RectTransform)obj.Transform;
            rt.SizeDelta = new Vector2(100f, 100f);
            return rt;
        }

        /// <summary>Steps past a slide of the default time.</summary>
        public void Settle() => Host.Step(45);

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Starts_hidden_and_a_hide_of_a_hidden_bar_calls_nothing()
    {
        using var f = new Fixture();
        // Hidden means one bar height below the resting position of 0.
        Assert.Equal(-120f, f.Left.AnchoredPosition.Y);
        Assert.False(f.Group.BlocksRaycasts);
        int hidden = 0, hiding = 0;
        f.Bar.ActionOnHiding = (_, _, _) => hiding++;
        f.Bar.RequestHide(() => hidden++);
        f.Settle();
        // Even the callback passed to the request is dropped when nothing is shown, so callers
        // cannot wait for it on a hidden bar.
        Assert.Equal(0, hidden);
        Assert.Equal(0, hiding);
        Assert.False(f.Bar.Animating);
    }

    [Fact]
    public void Show_slides_the_buttons_in_and_hide_reports_which_moved()
    {
        using var f = new Fixture();
        int shown = 0;
        f.Bar.ActionOnShown = () => shown++;
        f.Bar.RequestShow(null, [UIBar.ComponentType.Left, UIBar.ComponentType.Right]);
        // Checked before any step: the slide starts with the request itself, while the buttons
        // take no taps until it has ended.
        Assert.True(f.Bar.Animating);
        Assert.False(f.Group.BlocksRaycasts);
        f.Settle();
        Assert.Equal(1, shown);
        Assert.True(f.Group.BlocksRaycasts);
        Assert.Equal(0f, f.Left.AnchoredPosition.Y, 3);
        Assert.Equal(0f, f.Right.AnchoredPosition.Y, 3);
        // The middle button was never shown: a bar that restores its state leaves it out.
        Assert.False(f.Bar.IsShown(UIBar.ComponentType.Middle));
        Assert.Equal(-120f, f.Middle.AnchoredPosition.Y, 3);

        (bool, bool, bool)? moved = null;
        int hidden = 0;
        // The flags stand for left, middle and right. The middle one must be false, as it was
        // hidden already and has nothing to slide.
        f.Bar.ActionOnHiding = (l, m, r) => moved = (l, m, r);
        f.Bar.RequestHide(() => hidden++);
        f.Settle();
        Assert.Equal((true, false, true), moved);
        Assert.Equal(1, hidden);
        // A hidden button is also switched off, not just moved out of view; the next show has to
        // switch it on again.
        Assert.False(f.Left.GameObject.ActiveSelf);
        Assert.Equal(-120f, f.Left.AnchoredPosition.Y, 3);

        // A plain show brings back what was shown before the hide.
        f.Bar.RequestShow();
        f.Settle();
        Assert.True(f.Bar.IsShown(UIBar.ComponentType.Left));
        Assert.True(f.Bar.IsShown(UIBar.ComponentType.Right));
        Assert.False(f.Bar.IsShown(UIBar.ComponentType.Middle));
        Assert.True(f.Left.GameObject.ActiveSelf);
    }

    [Fact]
    public void Changing_a_button_to_its_own_state_or_an_unknown_type_is_refused()
    {
        using var f = new Fixture();
        // Left starts hidden, so hiding it changes nothing and gives false.
        Assert.False(f.Bar.TryChangeComponentState(UIBar.ComponentType.Left, false, 0f));
        // 7 is no button of this bar; the call must return false rather than throw.
        Assert.False(f.Bar.TryChangeComponentState((UIBar.ComponentType)7, true, 0f));
        Assert.True(f.Bar.TryChangeComponentState(UIBar.ComponentType.Middle, true, 0f));
        // With a time of 0 the button is in place at once, so no step is needed before reading its
        // position.
        Assert.Equal(0f, f.Middle.AnchoredPosition.Y);
    }
}
