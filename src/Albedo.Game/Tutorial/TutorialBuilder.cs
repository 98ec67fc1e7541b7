using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Rendering;
using Albedo.Engine.Scenes;
using Albedo.Engine.Text;
using Albedo.Engine.Tweening;
using Albedo.Engine.UI;
using GameUI;

namespace Ludra.Tutorial;

/// <summary>
/// Builds the lesson into the game scene: its canvas (the four text slots and the next button, inside the safe
/// area) and the templates of its markers in the world (the ring under the finger, the dot that shows a swipe,
/// the pointing hand and the ring of the first capture). The object switches itself off for a returning player.
/// </summary>
public static class TutorialBuilder
{
    /// <summary>Over the board and the result popup, under the notifications and the dialogs.</summary>
    public const int SORTING_ORDER = 25;

    public const float HAND_SIZE = 1.3f;
    public const float MARKER_SIZE = 1.1f;

    public static readonly Color TextColor = GameBarsBuilder.Ink;

    private static readonly Material HandMaterial = Marker("TutorialHand", 40);
    private static readonly Material HandOutlineMaterial = Marker("TutorialHandOutline", 39);
    private static readonly Material PointerMaterial = Marker("TutorialPointer", 38);

    public static TutorialManager Build()
    {
        var root = new GameObject("TutorialCanvas", RectTransform.Factory);
        root.SetActive(false);
        root.AddComponent<Canvas>().SortingOrder = SORTING_ORDER;
        GameCanvasScaling.AddTo(root);
        var rootRt = (RectTransform)root.Transform;
        var safe = UILayout.Rect("SafeArea", rootRt);
        safe.Stretch();
        safe.GameObject.AddComponent<LudraSafeAreaAutoSizer>()._rectTransform = safe;

        var content = UILayout.Rect("Content", safe);
        content.Stretch();
        var manager = root.AddComponent<TutorialManager>();
        manager._contentRT = content;
        // The upper and bottom slots and the next button keep to the bands the bars take in play (the camera
        // leaves them free of the board), so in a wide window too the texts never cover the cubes.
        manager._upperTxt = Slot("UpperText", content, anchorY: 1f, offsetY: -130f, height: 200f, size: 40f, bold: true);
        manager._headerTxt = Slot("HeaderText", content, anchorY: 1f, offsetY: -110f, height: 120f, size: 64f, bold: true);
        manager._middleTxt = Slot("MiddleText", content, anchorY: 0.5f, offsetY: 0f, height: 300f, size: 46f, bold: true);
        manager._bottomTxt = Slot("BottomText", content, anchorY: 0f, offsetY: 195f, height: 120f, size: 36f, bold: false);

        var (button, _, _) = PopupFrame.TextButton("NextButton", content, TutorialTexts.NEXT, GameBarsBuilder.Accent, new Vector2(0.5f, 0f),
            new Vector2(0f, 80f), new Vector2(280f, 96f), LudraUIButton.Type.TutorialSkipBtn, manager.OnNextBtnClick);
        button.LocalScale = Vector3.Zero;
        manager._nextBtnRT = button;
        manager._nextBtnCanvasGroup = button.GameObject.AddComponent<CanvasGroup>();
        manager._nextBtnCanvasGroup.Alpha = 0f;
        content.GameObject.SetActive(false);

        manager._templatesAnchor = new GameObject("TutorialMarkers").Transform;
        manager._staticPointerTemplate = StaticPointer;
        manager._movingPointerTemplate = MovingPointer;
        manager._handPointerTemplate = Hand;
        manager._firstCubeCaptureAnimationTemplate = FirstCaptureRing;
        root.SetActive(true);
        return manager;
    }

    /// <summary>A text slot across the safe area, shown with alpha 0 until the lesson fades it in.</summary>
    private static Label Slot(string name, RectTransform parent, float anchorY, float offsetY, float height, float size, bool bold)
    {
        var label = UILayout.MakeLabel(name, parent, "", size, TextColor.WithAlpha(0f), bold);
        label.Wrap = true;
        var rt = label.RectTransform;
        rt.AnchorMin = new Vector2(0f, anchorY);
        rt.AnchorMax = new Vector2(1f, anchorY);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(-96f, height);
        rt.AnchoredPosition = new Vector2(0f, offsetY);
        return label;
    }

    private static Material Marker(string name, int queue) => new(name, ShaderKind.Unlit) { Transparent = true, RenderQueue = queue };

    private static SpriteRenderer Sprite(GameObject obj, string sprite, Material material, float size, Color color)
    {
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SharedMaterial = material;
        renderer.SortingOrder = material.RenderQueue;
        renderer.Size = new Vector2(size);
        renderer.Color = color;
        return renderer;
    }

    /// <summary>The ring the finger points into: where to press.</summary>
    private static GameObject StaticPointer()
    {
        var root = new GameObject("TutorialStaticPointer");
        var ring = root.CreateChild("Ring");
        Sprite(ring, "ui_ring", PointerMaterial, MARKER_SIZE, GameBarsBuilder.Accent);
        // It breathes, so the eye finds it.
        ring.Transform.TweenLocalScale(1.15f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        return root;
    }

    /// <summary>The dot that runs ahead of the hand along a swipe.</summary>
    private static GameObject MovingPointer()
    {
        var root = new GameObject("TutorialMovingPointer");
        Sprite(root.CreateChild("Dot"), "ui_circle", PointerMaterial, MARKER_SIZE * 0.45f, GameBarsBuilder.Accent.WithAlpha(0.85f));
        return root;
    }

    /// <summary>The pointing hand: its image sits so that the fingertip is at the object's origin.</summary>
    private static GameObject Hand()
    {
        var root = new GameObject("TutorialHandPointer");
        var image = root.CreateChild("Image");
        var imageT = image.Transform;
        imageT.LocalPosition = Vector3.Zero;
        var art = image.CreateChild("Art");
        // The fingertip is at (44, 6) of the 128-pixel image: the art is shifted so that point is the pivot.
        art.Transform.LocalPosition = new Vector3((64f - 44f) / 128f * HAND_SIZE, -(64f - 6f) / 128f * HAND_SIZE, 0f);
        Sprite(art.CreateChild("Outline"), "ui_hand_outline", HandOutlineMaterial, HAND_SIZE, Color.White);
        var fill = Sprite(art.CreateChild("Fill"), "ui_hand", HandMaterial, HAND_SIZE, GameBarsBuilder.Ink);
        var hand = root.AddComponent<HandPointer>();
        hand._handPointerSpriteRenderer = fill;
        // The gestures turn the image about the fingertip.
        hand._image = imageT;
        hand.Record();
        return root;
    }

    /// <summary>A ring that widens and fades around the first captured cube, again and again.</summary>
    private static GameObject FirstCaptureRing()
    {
        var root = new GameObject("TutorialFirstCapture");
        var ring = root.CreateChild("Ring");
        ring.Transform.LocalPosition = new Vector3(0f, 0f, -0.6f);
        var sprite = Sprite(ring, "ui_ring", PointerMaterial, 1.4f, Color.White);
        sprite.FaceCamera = true;
        Tweens.Sequence()
            .Append(ring.Transform.TweenLocalScale(1.8f, 1f).SetEase(Ease.OutSine))
            .Join(Tweens.To(sprite, static (s, a) => s.Color = s.Color.WithAlpha(a), 1f, 0f, 1f))
            .SetLoops(-1, LoopType.Restart)
            .SetTarget(root.Transform);
        return root;
    }
}
