/*
 * Creates the whole object tree of the gift box in code and hands its parts to a GatchasManager,
 * which it returns. Build works from the outside in: canvas and manager, background, then a
 * central group with rays, glow, gem holder, box, lid and sparks. The root is inactive during the
 * work and is activated only after the manager's fields are filled. Positions are canvas units
 * relative to the parent, so moving or scaling a holder carries its children along.
 */
using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Scenes;
using Albedo.Engine.UI;
using GameResources;
using static GameUI.UILayout;

namespace GameUI;

/// <summary>
/// Builds the gift box's canvas into the boot scene (it then survives every scene change): a dimmed screen, a
/// soft light, turning rays, the box and its lid tied with a ribbon, the floor's shadow, the Lumite gems that
/// pour out and the sparks of the opening.
/// </summary>
public static class GatchaBoxBuilder
{
    /// <summary>Above every popup and dialog and the notifications; below the reward card.</summary>
    public const int SORTING_ORDER = 50;
    /// <summary>
    /// Number of gem images made in advance; the array handed to the manager has exactly this
    /// length.
    /// </summary>
    public const int LUMITE_PARTICLES = 28;
    public const int SUNSHINE_RAYS = 10;
    public const int SPARKS = 12;
    /// <summary>
    /// The floor's width, the ribbon's height and the box's position are computed from this size,
    /// so they follow a change of it.
    /// </summary>
    public static readonly Vector2 BoxSize = new(250f, 190f);
    /// <summary>
    /// Wider than the box by 36, so the lid sticks out 18 on either side.
    /// </summary>
    public static readonly Vector2 LidSize = new(286f, 72f);

    public static GatchasManager Build()
    {
        var root = new GameObject("GatchaCanvas", RectTransform.Factory);
        // Keeps the half-built tree asleep. Were it active, the manager could start running before
        // the fields assigned below exist.
        root.SetActive(false);
        root.AddComponent<Canvas>().SortingOrder = SORTING_ORDER;
        GameCanvasScaling.AddTo(root);
        var rootRt = (RectTransform)root.Transform;
        var self = root.AddComponent<GatchasManager>();

        var background = Rect("Background", rootRt);
        background.Stretch();
        self._gatchaBackgroundTransform = background;
        var dim = Rect("Dim", background).GameObject.AddComponent<Image>();
        dim.RectTransform.Stretch();
        dim.Color = new Color(0.05f, 0.06f, 0.1f, 0.9f);
        // The dimmed screen takes every press while the box plays.
        dim.RaycastTarget = true;
        var light = Rect("Light", background).GameObject.AddComponent<Image>();
        light.Sprite = SpriteLibrary.Get("ui_circle");
        light.Color = new Color(1f, 1f, 1f, 0.12f);
        // Of the images built here only the dimmed screen is a raycast target. The decorations opt
        // out so that a press goes through them to it.
        light.RaycastTarget = false;
        CenterOn(light.RectTransform, new Vector2(0f, 40f), new Vector2(900f, 900f));
        // The order is part of the contract with the manager: the dimmed screen is at index 0, the
        // light at index 1.
        self._gatchaBackgroundImgs = [dim, light];

        var group = Rect("MainGatchaBox", rootRt);
        CenterOn(group, new Vector2(0f, -20f), new Vector2(600f, 600f));
        self._mainGatchaBox = group;

        // An empty pivot for the rays: turning this one transform turns all the beams together.
        var sunshine = Rect("Sunshine", group);
        CenterOn(sunshine, new Vector2(0f, 40f), new Vector2(10f, 10f));
        self._sunshinePS = sunshine;
        var rays = new Image[SUNSHINE_RAYS];
        for (int i = 0; i < SUNSHINE_RAYS; i++)
        {
            var arm = Rect("Ray" + i, sunshine);
            CenterOn(arm, Vector2.Zero, new Vector2(10f, 10f));
            // Spreads the arms evenly around the circle. With 10 rays the step is 36 degrees, so i
            // = 3 gives 108.
            arm.LocalEulerAngles = new Vector3(0f, 0f, 360f * i / SUNSHINE_RAYS);
            var ray = Rect("Beam", arm).GameObject.AddComponent<Image>();
            ray.Sprite = SpriteLibrary.Get("ui_panel");
            ray.Type = ImageType.Sliced;
            ray.RaycastTarget = false;
            // The beam is moved outward along its arm, so the arm's rotation also swings it into
            // place. Centred at 300 and 520 long, it reaches from 40 to 560 from the middle.
            CenterOn(ray.RectTransform, new Vector2(0f, 300f), new Vector2(46f, 520f));
            rays[i] = ray;
        }
        self._sunshineRays = rays;

        var glow = Rect("Glow", group);
        CenterOn(glow, new Vector2(0f, 40f), new Vector2(520f, 520f));
        var glowImg = glow.GameObject.AddComponent<Image>();
        glowImg.Sprite = SpriteLibrary.Get("ui_circle");
        glowImg.Color = new Color(1f, 0.95f, 0.8f, 0.35f);
        glowImg.RaycastTarget = false;
        self._gatchaGlowContainer = glow;

        var front = Rect("ParticlesFront", group);
        CenterOn(front, Vector2.Zero, new Vector2(600f, 600f));
        self._particlesFrontCanvas = front;

        var box = Rect("GatchaBox", group);
        CenterOn(box, new Vector2(0f, -60f), BoxSize);
        // The pivot moves to the middle of the bottom edge, so scaling squashes or stretches the
        // box from the floor upward instead of around its centre.
        box.Pivot = new Vector2(0.5f, 0f);
        // Compensates for the new pivot. Half the height, 95, is subtracted from -60, which puts
        // the bottom edge at -155 and leaves the box's centre at -60, where it was.
        box.AnchoredPosition = new Vector2(0f, -60f - BoxSize.Y * 0.5f);
        self._gatchaBox = box;

        var floor = Rect("Floor", box).GameObject.AddComponent<Image>();
        floor.Sprite = SpriteLibrary.Get("ui_circle");
        floor.Color = new Color(0f, 0f, 0f, 0.35f);
        floor.RaycastTarget = false;
        // Anchored to the box's bottom edge, so the shadow stays at its foot. The width is 250 *
        // 1.35 = 337.5, wider than the box and the lid.
        floor.RectTransform.AnchorMin = floor.RectTransform.AnchorMax = new Vector2(0.5f, 0f);
        floor.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        floor.RectTransform.SizeDelta = new Vector2(BoxSize.X * 1.35f, 54f);
        floor.RectTransform.AnchoredPosition = new Vector2(0f, 4f);
        self._gatchaFloorImg = floor;

        var body = Rect("Box", box).GameObject.AddComponent<Image>();
        body.Sprite = SpriteLibrary.Get("ui_panel");
        body.Type = ImageType.Sliced;
        body.RaycastTarget = false;
        body.RectTransform.Stretch();
        // The manager receives the body here and the lid below, but no reference to their ribbons.
        // No colour is set on either image in this method.
        self._boxImg = body;
        Ribbon(body.RectTransform, new Vector2(40f, BoxSize.Y));

        // The lid sits on the box's top edge and jumps from there.
        var lidHolder = Rect("LidHolder", box);
        // The holder marks the resting place and the lid is a separate child at its zero point, so
        // an animated lid can return to zero without knowing the box's size.
        lidHolder.AnchorMin = lidHolder.AnchorMax = new Vector2(0.5f, 1f);
        lidHolder.Pivot = new Vector2(0.5f, 0.5f);
        lidHolder.SizeDelta = LidSize;
        // 72 * 0.35 = 25.2 above the box's top edge. Half the lid is 36 high, so its lower 10.8
        // overlaps the box and leaves no gap.
        lidHolder.AnchoredPosition = new Vector2(0f, LidSize.Y * 0.35f);
        var lid = Rect("Lid", lidHolder).GameObject.AddComponent<Image>();
        lid.Sprite = SpriteLibrary.Get("ui_panel");
        lid.Type = ImageType.Sliced;
        lid.RaycastTarget = false;
        CenterOn(lid.RectTransform, Vector2.Zero, LidSize);
        self._boxTopImg = lid;
        Ribbon(lid.RectTransform, new Vector2(44f, LidSize.Y));
        // The bow on top of the lid.
        for (int side = -1; side <= 1; side += 2)
        {
            var loop = Rect("Bow", lid.RectTransform).GameObject.AddComponent<Image>();
            loop.Sprite = SpriteLibrary.Get("ui_circle");
            loop.Color = new Color(1f, 0.97f, 0.9f);
            loop.RaycastTarget = false;
            CenterOn(loop.RectTransform, new Vector2(side * 30f, LidSize.Y * 0.5f + 14f), new Vector2(58f, 40f));
        }

        var particles = new Image[LUMITE_PARTICLES];
        var gem = SpriteLibrary.GetFrame("ui_icons", 1);
        for (int i = 0; i < LUMITE_PARTICLES; i++)
        {
            var p = Rect("Lumite" + i, front).GameObject.AddComponent<Image>();
            p.Sprite = gem;
            p.PreserveAspect = true;
            p.RaycastTarget = false;
            CenterOn(p.RectTransform, Vector2.Zero, new Vector2(44f, 44f));
            // Gems begin inactive, so none is visible in a freshly built box.
            p.GameObject.SetActive(false);
            particles[i] = p;
        }
        self._lumiteParticles = particles;

        var sparksRt = Rect("OnOpened", group);
        // The sparks share the centre of the box, (0, -60), so they start from its middle. Unlike
        // the gems, they are left active.
        CenterOn(sparksRt, new Vector2(0f, -60f), new Vector2(10f, 10f));
        self._onOpenedPS = sparksRt;
        var sparks = new Image[SPARKS];
        var star = SpriteLibrary.GetFrame("ui_icons", GameBarsBuilder.ICON_STAR);
        for (int i = 0; i < SPARKS; i++)
        {
            var s = Rect("Spark" + i, sparksRt).GameObject.AddComponent<Image>();
            s.Sprite = star;
            s.PreserveAspect = true;
            s.Color = new Color(1f, 0.92f, 0.55f);
            s.RaycastTarget = false;
            CenterOn(s.RectTransform, Vector2.Zero, new Vector2(34f, 34f));
            sparks[i] = s;
        }
        self._onOpenedSparks = sparks;

        // Must stay the last step before returning: the manager wakes up with its fields and
        // arrays already assigned.
        root.SetActive(true);
        return self;
    }

    /// <summary>A white band down the middle of a box part.</summary>
    private static void Ribbon(RectTransform parent, Vector2 size)
    {
        var ribbon = Rect("Ribbon", parent).GameObject.AddComponent<Image>();
        ribbon.Color = new Color(1f, 0.97f, 0.9f);
        ribbon.RaycastTarget = false;
        CenterOn(ribbon.RectTransform, Vector2.Zero, size);
    }
}
