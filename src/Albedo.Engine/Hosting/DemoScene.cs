using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Physics;
using Albedo.Engine.Rendering;
using Albedo.Engine.Scenes;
using Albedo.Engine.Text;

namespace Albedo.Engine.Hosting;

/// <summary>
/// A scene built from code that shows what the renderer does: sixty cubes in the four cube colours and a
/// locked grey, slowly turning under the orthographic camera, and a label in each script the game ships
/// fonts for. It stands in for the game's scenes while those are being built.
/// </summary>
public static class DemoScene
{
    public const string SceneName = "Demo";

    public const int CubeCount = 60;

    /// <summary>Name prefix of the cubes of the top layer, which the camera sees unobstructed.</summary>
    public const string TopCubePrefix = "Top Cube ";

    public const float CubeSpacing = 1.12f;

    public static readonly Color Background = new(0.11f, 0.13f, 0.18f);

    public static readonly Color White = new(0.96f, 0.96f, 0.94f);

    public static readonly Color Color1 = new(0.95f, 0.38f, 0.36f);

    public static readonly Color Color2 = new(0.27f, 0.78f, 0.62f);

    public static readonly Color Color3 = new(0.33f, 0.55f, 0.96f);

    public static readonly Color Locked = new(0.42f, 0.44f, 0.48f);

    /// <summary>The labels: a title, then one line per script.</summary>
    public static readonly string[] Labels =
    [
        "Albedo",
        "Slide the white cubes",
        "Привет, мир",
        "Καλημέρα κόσμε",
        "مرحبا بالعالم 123",
        "שלום עולם",
        "สวัสดีครับ",
        "こんにちは世界",
        "안녕하세요",
        "你好，世界",
    ];

    public static void Register(World world) => world.Scenes.Register(SceneName, Build);

    /// <summary>Registers and loads the demo as the only scene.</summary>
    public static void Load(World world)
    {
        Register(world);
        world.Scenes.LoadScene(SceneName);
    }

    /// <summary>
    /// The screen points (pixels from the bottom-left) of the cube centres that the main camera sees
    /// unobstructed: a press there would hit that very cube. Checked against the screenshot.
    /// </summary>
    public static void GetVisibleCubePoints(World world, List<(GameObject Cube, Vector2 Screen)> into)
    {
        into.Clear();
        var camera = world.Renderers.Main;
        if (camera is null)
            return;
        foreach (var scene in world.Scenes.LoadedScenes)
        {
            foreach (var root in scene.RootObjects)
            {
                if (root.Name != "Board")
                    continue;
                for (int i = 0; i < root.Transform.ChildCount; i++)
                {
                    var cube = root.Transform.GetChild(i).GameObject;
                    var p = camera.WorldToScreenPoint(cube.Transform.Position);
                    var screen = new Vector2(p.X, p.Y);
                    if (world.Physics.Raycast(camera.ScreenPointToRay(screen), out var hit) && ReferenceEquals(hit.Collider.GameObject, cube))
                        into.Add((cube, screen));
                }
            }
        }
    }

    public static void Build(Scene scene)
    {
        _ = scene;
        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Background;
        camera.NearClip = 0.3f;
        camera.FarClip = 100f;

        var board = new GameObject("Board");
        board.AddComponent<DemoSpinner>();

        var materials = CreateMaterials();
        int index = 0;
        int n = 0;
        for (int y = 0; y < 4; y++)
        {
            for (int z = 0; z < 4; z++)
            {
                for (int x = 0; x < 4; x++, index++)
                {
                    // Four cells left out keep the block from reading as a solid brick.
                    if (index is 5 or 22 or 43 or 60)
                        continue;
                    int kind = KindOf(index);
                    string name = y == 3 ? $"{TopCubePrefix}{n:00}" : $"Cube {n:00}";
                    var cube = board.CreateChild(name);
                    cube.Transform.LocalPosition = new Vector3(x - 1.5f, y - 1.5f, z - 1.5f) * CubeSpacing;
                    var renderer = cube.AddComponent<MeshRenderer>();
                    renderer.SharedMaterial = materials[kind];
                    cube.AddComponent<BoxCollider>();
                    n++;
                }
            }
        }

        var canvas = new GameObject("Labels");
        for (int i = 0; i < Labels.Length; i++)
        {
            var label = canvas.CreateChild($"Label {i}").AddComponent<ScreenText>();
            label.Text = Labels[i];
            label.Settings = TextSettings.Default with
            {
                FontSize = i == 0 ? 64f : 34f,
                Bold = i == 0,
                HorizontalAlignment = HorizontalAlignment.Center,
                Color = i == 0 ? White : new Color(0.85f, 0.88f, 0.95f),
            };
        }

        cameraObject.AddComponent<DemoLayout>();
    }

    /// <summary>0 white, 1..3 the colours, 4 locked; fixed so screenshots are repeatable.</summary>
    private static int KindOf(int index) => ((index * 7 + index / 5) % 11) switch
    {
        0 or 6 => 1,
        3 or 9 => 2,
        8 => 3,
        4 when index % 3 == 0 => 4,
        _ => 0,
    };

    private static Material[] CreateMaterials()
    {
        var inside = ShaderProperty.PropertyToID("_TextureG2");
        Material Make(string name, Color body, float reflection, string? texture, Color insideColor)
        {
            var m = new Material(name, ShaderKind.Cube) { Color = body };
            m.Properties.SetColor(ShaderProperty.PropertyToID("_Color"), body);
            m.Properties.SetFloat(ShaderProperty.PropertyToID("_Contrast"), 1f);
            m.Properties.SetFloat(ShaderProperty.PropertyToID("_WorldReflectionLerp"), reflection);
            m.Properties.SetColor(ShaderProperty.PropertyToID("_ColorG2"), insideColor);
            m.Properties.SetFloat(ShaderProperty.PropertyToID("_ContrastG2"), 1f);
            m.Properties.SetFloat(ShaderProperty.PropertyToID("_WorldReflectionLerpG2"), 0f);
            m.Properties.SetFloat(ShaderProperty.PropertyToID("_ScaleG2"), 0.62f);
            m.Properties.SetTexture(inside, texture);
            return m;
        }

        return
        [
            Make("Cube White", White, 0.35f, "cube_inside", new Color(0.78f, 0.8f, 0.84f, 0.8f)),
            Make("Cube Color1", Color1, 0.25f, "cube_color1", new Color(1f, 0.85f, 0.82f, 0.9f)),
            Make("Cube Color2", Color2, 0.25f, "cube_color2", new Color(0.85f, 1f, 0.93f, 0.9f)),
            Make("Cube Color3", Color3, 0.25f, "cube_color3", new Color(0.86f, 0.91f, 1f, 0.9f)),
            Make("Cube Locked", Locked, 0.15f, "cube_locked", new Color(0.78f, 0.8f, 0.84f, 0.95f)),
        ];
    }
}
