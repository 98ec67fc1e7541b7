using System.Numerics;
using Albedo.Engine.Hosting;
using Albedo.Engine.Input;
using Albedo.Engine.Scenes;
using Albedo.Engine.UI;
using GameScenes;
using TarnwickEngine.UI;
using EngineColor = Albedo.Engine.Core.Color;

namespace GameUI;

/// <summary>
/// The keys for every screen and popup, once for all of them: Tab and Shift+Tab step through the buttons that can
/// be pressed right now, the arrows go to the nearest one in their direction, Enter or Space presses the one in
/// focus, and a frame around it shows which. What can be pressed is what the pointer could press at the button's
/// centre, so a popup's dimmed backdrop keeps the screen under it out of reach and nothing is listed per popup.
/// A slider in focus is moved by the left and right arrows; up and down leave it.
/// In a level with nothing open the arrows, Enter and Space belong to the board; Tab brings the focus to the bars,
/// and Esc or a press of the pointer sends it back. Esc itself keeps its own order (the top popup first).
/// </summary>
public sealed class KeyboardFocusNavigator : Component
{
    public const int SORTING_ORDER = 32000;
    private const float ARROW_CONE_COS = 0.35f;
    // Wheel steps an arrow scrolls a list by when no button lies further that way.
    private const float SCROLL_STEPS = 3f;
    /// <summary>The share of a slider's range one left or right arrow moves it by.</summary>
    public const float SLIDER_STEP = 0.05f;

    public static readonly EngineColor OuterColor = new(0.04f, 0.05f, 0.12f, 1f);
    public static readonly EngineColor InnerColor = new(1f, 0.8f, 0.12f, 1f);

    private readonly List<Component> _candidates = new(64);
    private readonly List<Component> _scratch = new(16);
    private readonly RectTransform[] _bars = new RectTransform[8];
    private Canvas _canvas = null!;
    private GameObject _frame = null!;
    private Component? _focused;

    /// <summary>The button in focus, or null.</summary>
    public Component? Focused => _focused;

    /// <summary>Whether the keys act on the screen's buttons rather than on the board.</summary>
    public bool Engaged => _focused is not null;

    /// <summary>The navigator of the running world, built with the boot scene.</summary>
    public static KeyboardFocusNavigator? Instance => World.HasCurrent ? World.Current.GetFeature<KeyboardFocusNavigator>() : null;

    public static KeyboardFocusNavigator Build()
    {
        var root = new GameObject("KeyboardFocusCanvas", RectTransform.Factory);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SORTING_ORDER;
        var navigator = root.AddComponent<KeyboardFocusNavigator>();
        navigator._canvas = canvas;
        navigator._frame = root.CreateChild("Frame", RectTransform.Factory);
        for (int i = 0; i < navigator._bars.Length; i++)
        {
            var bar = navigator._frame.CreateChild(i < 4 ? "Outer" : "Inner", RectTransform.Factory);
            var image = bar.AddComponent<Image>();
            image.Color = i < 4 ? OuterColor : InnerColor;
            image.RaycastTarget = false;
            var rt = (RectTransform)bar.Transform;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
            rt.Pivot = Vector2.Zero;
            navigator._bars[i] = rt;
        }
        navigator._frame.SetActive(false);
        root.World.SetFeature(navigator);
        root.World.Scenes.DontDestroyOnLoad(root);
        return navigator;
    }

    protected override void Update()
    {
        var world = World.Current;
        var input = world.Input;
        var session = world.GetFeature<GameSession>();
        if (_focused is not null && (input.PointerPressedThisFrame || input.GetKeyDown(KeyCode.Escape) || !IsReachable(_focused)))
            _focused = null;

        // A text box with the keyboard takes Tab, Enter and the letters itself.
        // A popup that plays with the keys keeps them, all but Tab, which brings the frame onto its buttons.
        if (EventSystemManager.IsActive() && session is not { TextEntryActive: true })
            HandleKeys(input, tabOnly: Popup.ActivePopup is IOwnsKeys { TakesKeys: true });
        if (session is not null)
            session.UIKeyFocusEngaged = _focused is not null;
        DrawFrame();
    }

    private void HandleKeys(InputState input, bool tabOnly)
    {
        // With a board in play and nothing open, only Tab reaches the screen; the other keys play the board.
        // (while the cubes slide too, or a key meant for the board would press a button of the bars).
        bool boardHasKeys = _focused is null && Popup.ActivePopup is null && GameMechanics.GameController.Instance is { CurrentCubesGrid: not null };
        bool tab = input.GetKeyDown(KeyCode.Tab);
        if (tab)
        {
            Cycle(input.Shift ? -1 : 1);
            return;
        }
        if (tabOnly || boardHasKeys || input.Control || input.Alt)
            return;
        var direction = ArrowDirection(input);
        if (direction is { } dir)
        {
            if (_focused is null)
                Cycle(1);
            else if (_focused is Slider slider && dir.Y == 0f)
                Nudge(slider, dir.X);
            else
                MoveToward(dir);
            return;
        }
        if (input.GetKeyDown(KeyCode.Enter) || input.GetKeyDown(KeyCode.Space))
        {
            // The first Enter only brings the focus: a screen that already takes Enter (a result's show) keeps it.
            // A slider has nothing to press: a press would set it to wherever the pointer stands.
            if (_focused is null)
                Cycle(1);
            else if (_focused is not Slider)
                Press(_focused);
        }
    }

    /// <summary>
    /// Left or right on a slider: the knob goes one step that way on screen, so in a right-to-left slider the
    /// right arrow lowers the value.
    /// </summary>
    public static void Nudge(Slider slider, float screenDirection)
    {
        float sign = slider.Direction == SliderDirection.RightToLeft ? -MathF.Sign(screenDirection) : MathF.Sign(screenDirection);
        if (slider.WholeNumbers)
        {
            // A slider of whole numbers (a count of moves) goes at least one number a press: a share of a short
            // range would round back to where it was.
            float step = MathF.Max(1f, MathF.Round((slider.MaxValue - slider.MinValue) * SLIDER_STEP));
            slider.Value = Math.Clamp(slider.Value + sign * step, slider.MinValue, slider.MaxValue);
            return;
        }
        slider.NormalizedValue += sign * SLIDER_STEP;
    }

    private static Vector2? ArrowDirection(InputState input)
    {
        if (input.GetKeyDown(KeyCode.Left))
            return new Vector2(-1f, 0f);
        if (input.GetKeyDown(KeyCode.Right))
            return new Vector2(1f, 0f);
        if (input.GetKeyDown(KeyCode.Up))
            return new Vector2(0f, 1f);
        if (input.GetKeyDown(KeyCode.Down))
            return new Vector2(0f, -1f);
        return null;
    }

    /// <summary>
    /// The buttons that can be pressed now, in reading order: top to bottom, then along the row in the language's
    /// reading direction (right to left in Arabic or Hebrew).
    /// </summary>
    public IReadOnlyList<Component> CollectReachable()
    {
        _candidates.Clear();
        var canvases = World.Current.UI.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            if (ReferenceEquals(canvases[i], _canvas) || !canvases[i].IsActiveAndEnabled)
                continue;
            Collect(canvases[i].GameObject);
        }
        _candidates.Sort(TarnwickEngine.Localization.LocalizationManager.Instance is { IsRightToLeft: true } ? RightToLeft : LeftToRight);
        return _candidates;
    }

    private static readonly Comparison<Component> LeftToRight = static (a, b) => ReadingOrder(a, b, 1f);
    private static readonly Comparison<Component> RightToLeft = static (a, b) => ReadingOrder(a, b, -1f);

    private static int ReadingOrder(Component a, Component b, float along)
    {
        var ra = Center(a);
        var rb = Center(b);
        // Rows a few pixels apart are one row.
        if (MathF.Abs(ra.Y - rb.Y) > 8f)
            return rb.Y.CompareTo(ra.Y);
        return (along * ra.X).CompareTo(along * rb.X);
    }

    private void Collect(GameObject obj)
    {
        if (!obj.ActiveInHierarchy)
            return;
        var clickable = Clickable(obj);
        if (clickable is not null && IsReachable(clickable))
            _candidates.Add(clickable);
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            Collect(t.GetChild(i).GameObject);
    }

    /// <summary>The component of <paramref name="obj"/> that takes clicks, when it is switched on and pressable.</summary>
    private static Component? Clickable(GameObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if ((comps[i] is IPointerClickHandler or Slider) && comps[i].IsActiveAndEnabled)
                return comps[i] is Selectable { Interactable: false } ? null : comps[i];
        }
        return null;
    }

    /// <summary>Whether the pointer, pressed at the middle of the button, would press this button.</summary>
    private static bool IsReachable(Component button)
    {
        if (button.IsDestroyed || !button.IsActiveAndEnabled || button.Transform is not RectTransform rt)
            return false;
        if (button is Selectable selectable && !selectable.IsInteractable())
            return false;
        var rect = rt.WorldRect;
        if (rect.Width < 2f || rect.Height < 2f)
            return false;
        var screen = World.Current.Screen;
        // A backdrop that takes taps over the whole screen (a result's show) is no button to step to.
        if (rect.Width * rect.Height > 0.6f * screen.Width * screen.Height)
            return false;
        var c = rect.Center;
        if (c.X < 0f || c.Y < 0f || c.X > screen.Width || c.Y > screen.Height)
            return false;
        var hit = World.Current.UI.Raycast(c);
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            var taker = Clickable(t.GameObject);
            if (taker is not null)
                return ReferenceEquals(taker, button);
        }
        return false;
    }

    private static Vector2 Center(Component c) => c.Transform is RectTransform rt ? rt.WorldRect.Center : Vector2.Zero;

    /// <summary>Tab: the next button in reading order (Shift+Tab: the one before), round the end.</summary>
    public void Cycle(int step)
    {
        var list = CollectReachable();
        if (list.Count == 0)
        {
            _focused = null;
            return;
        }
        int index = _focused is null ? -1 : IndexOf(list, _focused);
        if (index < 0 && Popup.ActivePopup is PopupLudra { DefaultKeyFocus: { } preferred })
        {
            for (int i = 0; i < list.Count && index < 0; i++)
            {
                if (Under(list[i].Transform, preferred))
                    index = i;
            }
            if (index >= 0)
            {
                _focused = list[index];
                return;
            }
        }
        if (index < 0)
            index = step > 0 ? 0 : list.Count - 1;
        else
            index = ((index + step) % list.Count + list.Count) % list.Count;
        _focused = list[index];
    }

    private static int IndexOf(IReadOnlyList<Component> list, Component c)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], c))
                return i;
        }
        return -1;
    }

    /// <summary>An arrow: the nearest button whose centre lies that way on screen; the focus stays when none does.</summary>
    public void MoveToward(Vector2 direction)
    {
        if (_focused is null)
            return;
        var list = CollectReachable();
        var from = Center(_focused);
        Component? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], _focused))
                continue;
            var d = Center(list[i]) - from;
            float along = Vector2.Dot(d, direction);
            float length = d.Length();
            if (length < 1f || along < ARROW_CONE_COS * length)
                continue;
            float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = list[i];
            }
        }
        // Nothing further that way within the list the button is in: the list scrolls on while it can, and the
        // next arrow finds the rows it brought; at its end the focus leaves it.
        for (var t = _focused.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<ScrollRect>() is not { Content: { } content } scroll || !scroll.IsActiveAndEnabled)
                continue;
            if (best is not null && Under(best.Transform, t))
                break;
            var before = content.AnchoredPosition;
            float steps = t.GameObject.GetComponent<IArrowScrollStep>() is { } stepper ? stepper.ArrowScrollSteps : SCROLL_STEPS;
            if (scroll.Vertical && direction.Y != 0f)
                scroll.ScrollBy(direction.Y > 0f ? steps : -steps);
            else if (scroll.Horizontal && direction.X != 0f)
                scroll.ScrollBy(direction.X > 0f ? -steps : steps);
            if (content.AnchoredPosition != before)
            {
                // A list that shows one entry at a time moved its button away: the focus goes to the entry now
                // nearest where it stood.
                if (!IsReachable(_focused))
                    FocusNearestUnder(t, from);
                return;
            }
            break;
        }
        if (best is not null)
            _focused = best;
    }

    private void FocusNearestUnder(Transform root, Vector2 at)
    {
        var list = CollectReachable();
        Component? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < list.Count; i++)
        {
            if (!Under(list[i].Transform, root))
                continue;
            float distance = Vector2.DistanceSquared(Center(list[i]), at);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = list[i];
            }
        }
        if (best is not null)
            _focused = best;
    }

    private static bool Under(Transform t, Transform root)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, root))
                return true;
        }
        return false;
    }

    /// <summary>Enter: the button is pressed and released where it stands, as the pointer would.</summary>
    public void Press(Component button)
    {
        var data = World.Current.UI.EventSystem.Pointer;
        _scratch.Clear();
        var comps = button.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            _scratch.Add(comps[i]);
        for (int i = 0; i < _scratch.Count; i++)
            (_scratch[i] as IPointerDownHandler)?.OnPointerDown(data);
        for (int i = 0; i < _scratch.Count; i++)
            (_scratch[i] as IPointerUpHandler)?.OnPointerUp(data);
        for (int i = 0; i < _scratch.Count; i++)
            (_scratch[i] as IPointerClickHandler)?.OnPointerClick(data);
        _scratch.Clear();
    }

    private void DrawFrame()
    {
        if (_focused?.Transform is not RectTransform rt)
        {
            if (_frame.ActiveSelf)
                _frame.SetActive(false);
            return;
        }
        if (!_frame.ActiveSelf)
            _frame.SetActive(true);
        var screen = World.Current.Screen;
        float inner = MathF.Max(4f, MathF.Round(Math.Min(screen.Width, screen.Height) / 150f));
        float outer = inner * 2f;
        var r = rt.WorldRect;
        float xMin = r.XMin, yMin = r.YMin, xMax = r.XMax, yMax = r.YMax;
        // A slider's frame goes round the row it stands in (its caption and value with it) and round its knob
        // wherever the knob is: half a knob past each end of the track.
        if (_focused is Slider { HandleRect: { } handle })
        {
            if (rt.Parent is RectTransform row)
            {
                var p = row.WorldRect;
                xMin = MathF.Min(xMin, p.XMin);
                yMin = MathF.Min(yMin, p.YMin);
                xMax = MathF.Max(xMax, p.XMax);
                yMax = MathF.Max(yMax, p.YMax);
            }
            var h = handle.WorldRect;
            xMin = MathF.Min(xMin, r.XMin - h.Width * 0.5f);
            xMax = MathF.Max(xMax, r.XMax + h.Width * 0.5f);
            yMin = MathF.Min(yMin, h.YMin);
            yMax = MathF.Max(yMax, h.YMax);
        }
        var min = _canvas.ScreenToCanvas(new Vector2(xMin - outer, yMin - outer));
        var max = _canvas.ScreenToCanvas(new Vector2(xMax + outer, yMax + outer));
        Place(0, 4, min, max, outer);
        var innerMin = min + new Vector2((outer - inner) * 0.5f);
        var innerMax = max - new Vector2((outer - inner) * 0.5f);
        Place(4, 4, innerMin, innerMax, inner);
    }

    // Four bars around the box from min to max, each of the given thickness, inside the box.
    private void Place(int first, int count, Vector2 min, Vector2 max, float thickness)
    {
        _ = count;
        var size = max - min;
        Set(_bars[first], min, new Vector2(size.X, thickness));
        Set(_bars[first + 1], new Vector2(min.X, max.Y - thickness), new Vector2(size.X, thickness));
        Set(_bars[first + 2], min, new Vector2(thickness, size.Y));
        Set(_bars[first + 3], new Vector2(max.X - thickness, min.Y), new Vector2(thickness, size.Y));
    }

    private static void Set(RectTransform rt, Vector2 position, Vector2 size)
    {
        if (rt.AnchoredPosition != position)
            rt.AnchoredPosition = position;
        if (rt.SizeDelta != size)
            rt.SizeDelta = size;
    }
}

/// <summary>A list whose arrows scroll it by its own amount (in wheel steps), such as one entry at a time.</summary>
public interface IArrowScrollStep
{
    float ArrowScrollSteps { get; }
}
