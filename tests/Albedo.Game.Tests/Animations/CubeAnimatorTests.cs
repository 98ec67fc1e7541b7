using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Rendering;
using Albedo.Game.Tests.Board;
using Albedo.Game.Tests.View;
using GameMechanics.Animations;
using GameMechanics.Grid;
using GameMechanics.Grid.Movements;
using GameResources;
using TarnwickEngine.Pooling;
using MS = GameMechanics.Grid.Cube.MovementState;

namespace Albedo.Game.Tests.Animations;

/// <summary>
/// What the cube renderer draws with (its per-object shader values) and how big its move circles are, frame
/// by frame. Expected looks are the built-in look table's, written out here as authored.
/// </summary>
public sealed class CubeAnimatorTests
{
    private static readonly int ColorId = GameConstants.MAT_ID_COLOR;
    private static readonly int ColorG2Id = GameConstants.MAT_ID_COLOR_G2;
    private static readonly int ContrastId = GameConstants.MAT_ID_WORLD_REFLECT_CONTRAST;
    private static readonly int ScaleG2Id = GameConstants.MAT_ID_SCALE_G2;
    private static readonly int TextureG2Id = GameConstants.MAT_ID_TEXTURE_G2;

    // A plain white cube: body #F4F6F9, inside mark #A9B8CC.
    private const string WhiteBody = "#F4F6F9";
    private const string WhiteMark = "#A9B8CC";

    /// <summary>A board of two white cubes side by side, every cube showing its final look.</summary>
    private static (ViewFixture view, Cube cube) Settled()
    {
        var view = new ViewFixture();
        view.Build([BoardFixture.C(3, 3, 3), BoardFixture.C(4, 3, 3)]);
        CubeVisualAnimator.InstantlyRefreshPropertiesToTarget(view.Grid);
        view.Step(2);
        return (view, view.Grid.GetGridElement(3, 3, 3)!);
    }

    private static MaterialPropertyBlock Block(Cube cube) => cube.VisualMeshRenderer.PropertyBlock;

    private static Color Hex(string text) => Color.TryParseHex(text, out var c) ? c : throw new ArgumentException(text);

    /// <summary>How wide the first move circle shows, in cells: what the anchors and the circle's own scale make of it.</summary>
    private static float RingWidth(Cube cube) => cube.LinkedMovementCircles[0].Transform.LossyScale.X;

    private static void AssertClose(Color expected, Color actual, float tolerance = 2e-3f)
    {
        Assert.True(MathF.Abs(expected.R - actual.R) < tolerance && MathF.Abs(expected.G - actual.G) < tolerance
            && MathF.Abs(expected.B - actual.B) < tolerance && MathF.Abs(expected.A - actual.A) < tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// From plain white to each look: the body colour halfway (each channel the mean of white's and the
    /// target's, written to four places), then the authored body colour, contrast and inside mark.
    /// </summary>
    public static TheoryData<Cube.Type, Cube.SubType, Color, string, float, string> States => new()
    {
        { Cube.Type.Color1, Cube.SubType.None, new Color(0.9784f, 0.8941f, 0.6333f), "#FFD24A", 1.1f, "#7A4B00" },
        { Cube.Type.Color2, Cube.SubType.None, new Color(0.9784f, 0.7216f, 0.6392f), "#FF7A4D", 1.1f, "#5A1A00" },
        { Cube.Type.Color3, Cube.SubType.None, new Color(0.9627f, 0.7314f, 0.9078f), "#F77FD6", 1.1f, "#4A0F3D" },
        { Cube.Type.Locked, Cube.SubType.None, new Color(0.7725f, 0.7902f, 0.8235f), "#969DAB", 1.0f, "#2E323B" },
        // A sub-type change retargets the body only: the inside mark stays white's.
        { Cube.Type.Base, Cube.SubType.AccessibleNonSelected, new Color(0.9784f, 0.9824f, 0.9882f), "#FFFFFF", 1.3f, WhiteMark },
        { Cube.Type.Base, Cube.SubType.SelectedMovable, new Color(0.8333f, 0.9000f, 0.9882f), "#B5D5FF", 1.25f, WhiteMark },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void EachStateReachesItsColoursLinearlyInASixthOfASecond(Cube.Type type, Cube.SubType subType, Color halfway, string body,
        float contrast, string mark)
    {
        var (view, cube) = Settled();
        using var _ = view;
        Assert.Equal(Hex(WhiteBody), Block(cube).GetColor(ColorId, default));
        if (subType == Cube.SubType.None)
            cube.CurrentType = type;
        else
            cube.CurrentSubType = subType;

        // Speed 6 at 60 frames a second: half the way after five frames, all of it after ten.
        view.Step(5);
        AssertClose(halfway, Block(cube).GetColor(ColorId, default));
        view.Step(6);
        Assert.Equal(Hex(body), Block(cube).GetColor(ColorId, default));
        Assert.Equal(contrast, Block(cube).GetFloat(ContrastId));
        Assert.Equal(Hex(mark), Block(cube).GetColor(ColorG2Id, default));
    }

    [Fact]
    public void ASettledCubeWritesNothing()
    {
        var (view, cube) = Settled();
        using var _ = view;
        view.Step(30);
        int version = Block(cube).Version;
        view.Step(30);
        Assert.Equal(version, Block(cube).Version);
    }

    [Fact]
    public void AMarkSwapZoomsTheOldMarkOutAndWritesTheNewOneAtTheEnd()
    {
        var (view, cube) = Settled();
        using var _ = view;
        Assert.Equal(CubeLooks.TEXTURE_BASE_INSIDE, Block(cube).GetTexture(TextureG2Id));

        cube.CurrentType = Cube.Type.Color2;
        float last = Block(cube).GetFloat(ScaleG2Id);
        int frames = 0;
        while (Block(cube).GetTexture(TextureG2Id) == CubeLooks.TEXTURE_BASE_INSIDE && frames < 20)
        {
            view.Step();
            frames++;
            float scale = Block(cube).GetFloat(ScaleG2Id);
            Assert.True(scale > last, $"the swap scale rises: {scale} after {last}");
            last = scale;
        }
        Assert.InRange(frames, 10, 11);
        Assert.Equal(CubeLooks.TEXTURE_COLOR2, Block(cube).GetTexture(TextureG2Id));
        Assert.Equal(100f, last, 1e-3f);
        view.Step();
        Assert.True(Block(cube).GetFloat(ScaleG2Id) < 2f, "after the swap the scale follows the mark again");

        // A record without a texture starts no swap: the mark shown stays, and nothing zooms out.
        var props = CubeLooks.Source.GetCubeMatProps(cube);
        props.m_insideTextureProperties.m_texture = null;
        cube.Animator.SetNewMatTweenerTargets(props, mainTweenerOnly: false);
        float highest = 0f;
        for (int i = 0; i < 20; i++)
        {
            view.Step();
            highest = MathF.Max(highest, Block(cube).GetFloat(ScaleG2Id));
        }
        Assert.Equal(CubeLooks.TEXTURE_COLOR2, Block(cube).GetTexture(TextureG2Id));
        Assert.True(highest < 2f, $"the mark zoomed out to {highest} without a new texture");
    }

    [Fact]
    public void AfterAReturnToThePoolTheNextFrameWritesTheScaleWhateverItIs()
    {
        var (view, cube) = Settled();
        using var _ = view;
        view.Step(20);
        cube.Animator.OnReturnToPool();
        cube.VisualMeshRenderer.PropertyBlock.SetFloat(ScaleG2Id, -7f);
        cube.Animator.Update();
        Assert.NotEqual(-7f, Block(cube).GetFloat(ScaleG2Id));
    }

    private static int PooledCircles() => PoolManager.GetPool<MovementCircle>()!.Count;

    [Fact]
    public void MoveCirclesRefreshOncePerFrameWithTheLastStateAndGoBackWhenShrunk()
    {
        var (view, cube) = Settled();
        using var _ = view;
        int pooled = PooledCircles();
        cube.SetMovementState(MS.MovableUnselectedWithMovePossible);
        cube.SetMovementState(MS.Accessible);
        cube.SetMovementState(MS.MovableSelectedWithMovePossibleOrigin);
        view.Step();
        // One circle on each of the six faces.
        Assert.Equal(6, cube.LinkedMovementCircles.Count);
        Assert.Equal(pooled - 6, PooledCircles());
        // The circles of the origin of a move grow to 1.5 in a fifth of a second, and stay there; its mark
        // grows to 0.78 (the movement-state table).
        view.Step(20);
        Assert.All(cube.LinkedMovementCircles, c => Assert.True(Approx.Equal(new Vector3(1.5f), c.Transform.LocalScale), $"circle at {c.Transform.LocalScale}"));
        Assert.Equal(0.78f, Block(cube).GetFloat(ScaleG2Id), 1e-4f);

        cube.SetMovementState(MS.MovableSelectedWithMovePossibleNonOrigin);
        view.Step(20);
        Assert.All(cube.LinkedMovementCircles, c => Assert.True(Approx.Equal(Vector3.One, c.Transform.LocalScale)));

        // A shrink that a new scale-up interrupts keeps the circles.
        cube.SetMovementState(MS.BaseNone);
        view.Step(3);
        cube.SetMovementState(MS.MovableUnselectedWithMovePossible);
        view.Step(20);
        Assert.Equal(6, cube.LinkedMovementCircles.Count);

        cube.SetMovementState(MS.BaseNone);
        view.Step(20);
        Assert.Empty(cube.LinkedMovementCircles);
        Assert.Equal(pooled, PooledCircles());
    }

    [Fact]
    public void AColouredCubeLosesItsCirclesAndKeepsItsOwnMarkScale()
    {
        var (view, cube) = Settled();
        using var _ = view;
        cube.SetMovementState(MS.MovableSelectedWithMovePossibleOrigin);
        view.Step(20);
        cube.CurrentType = Cube.Type.Color3;
        Assert.Equal(MS.None, cube.m_movementState);
        // The mark swap takes about ten frames, then the mark settles on colour 3's own scale, 0.82.
        view.Step(40);
        Assert.Empty(cube.LinkedMovementCircles);
        Assert.Equal(CubeLooks.TEXTURE_COLOR3, Block(cube).GetTexture(TextureG2Id));
        Assert.Equal(0.82f, Block(cube).GetFloat(ScaleG2Id), 1e-4f);
    }

    [Fact]
    public void AHeldCubePulsesItsCirclesAndSettlesWhenReleased()
    {
        var (view, cube) = Settled();
        using var _ = view;
        cube.SetMovementState(MS.MovableSelectedWithMovePossibleOrigin);
        view.Step(20);
        // At rest: a circle of scale 1.5 on an anchor at 0.42 of its authored size is 0.63 of a cell wide,
        // and the origin's mark is at 0.78.
        Assert.Equal(0.63f, RingWidth(cube), 1e-4f);
        Assert.Equal(0.78f, Block(cube).GetFloat(ScaleG2Id), 1e-4f);

        // At rest the factor is exactly 1, so the pulse starts at once: up to 1.5 in 0.4 s.
        cube.SetFirstSelectedMouseHeldState(true);
        view.Step(24);
        float factor = cube.Animator.PulseFactor;
        Assert.InRange(factor, 1.45f, 1.5f);
        // The circles grow by the factor and the mark shrinks by it. The animator ran before the pulse tween
        // advanced this frame: a frame's lag at most.
        Assert.Equal(0.63f * factor, RingWidth(cube), 0.01f);
        Assert.Equal(0.78f / factor, Block(cube).GetFloat(ScaleG2Id), 0.01f);
        view.Step(24);
        Assert.True(cube.Animator.PulseFactor < 1.1f, "the pulse goes back and forth");

        view.Step(20);
        cube.SetFirstSelectedMouseHeldState(false);
        float held = cube.Animator.PulseFactor;
        Assert.True(held > 1.2f, $"released at {held}, too close to rest to see the settle");
        view.Step();
        Assert.True(cube.Animator.PulseFactor > 1.1f, "the settle is gradual");
        // Settling runs at 1.25 a second: from at most 1.5 that is 0.4 s, 24 frames.
        view.Step(25);
        Assert.Equal(1f, cube.Animator.PulseFactor, 1e-4f);
        view.Step(10);
        Assert.Equal(1f, cube.Animator.PulseFactor, 1e-4f);
        Assert.Equal(0.63f, RingWidth(cube), 1e-3f);
        Assert.Equal(0.78f, Block(cube).GetFloat(ScaleG2Id), 1e-3f);
    }

    [Fact]
    public void LineSizesGrowOnTheSharedMaterialAndAResetToZeroWritesNothing()
    {
        using var game = TestGame.Boot();
        var material = CubeMaterials.ConnectionLineUnMovableMaterial.Properties;
        int id = GameConstants.MAT_ID_RADIAL_LINE_SIZE;
        var cube = game.CubeAt(game.Level.Solution!.Moves![0].SelectedCubesPositions![0]);
        // The first press after boot grows the lines from nothing too: the boot's warm-up leaves no size behind.
        game.Host.Pointer.PressAt(game.Aim(cube.VisualBoxCollider));
        game.Step(4);
        Assert.Equal(0.5333f, material.GetFloat(id), 1e-3f);
        game.Step(8);
        Assert.Equal(CubesGrid.ViewMode.LinearSlide, game.Grid.m_viewMode);
        Assert.Equal(1f, material.GetFloat(id));

        // The release puts the size back to nothing without writing it: the lines keep the last value.
        game.Host.Pointer.Release();
        game.Step(4);
        Assert.Equal(CubesGrid.ViewMode.LockedSelected, game.Grid.m_viewMode);
        Assert.Equal(1f, material.GetFloat(id));

        // The next press grows them from nothing at 8 a second: 4/60 s x 8 = 0.533 after four frames.
        game.Host.Pointer.PressAt(game.Aim(cube.VisualBoxCollider));
        game.Step(4);
        Assert.Equal(0.5333f, material.GetFloat(id), 1e-3f);
        game.Step(4);
        Assert.Equal(1f, material.GetFloat(id));
    }

    /// <summary>Cube kind, authored body colour and inside mark texture of the built-in look table.</summary>
    public static TheoryData<char, string, string> EnteringLooks => new()
    {
        { '1', "#FFD24A", CubeLooks.TEXTURE_COLOR1 },
        { 'W', WhiteBody, CubeLooks.TEXTURE_BASE_INSIDE },
        { 'L', "#969DAB", CubeLooks.TEXTURE_LOCKED },
    };

    [Theory]
    [MemberData(nameof(EnteringLooks))]
    public void ABoardThatEntersShowsItsFinalLookAtOnce(char kind, string body, string texture)
    {
        using var view = new ViewFixture();
        view.Build([BoardFixture.C(3, 3, 3, kind), BoardFixture.C(4, 3, 3)]);
        var cube = view.Grid.GetGridElement(3, 3, 3)!;
        var white = view.Grid.GetGridElement(4, 3, 3)!;
        white.SetMovementState(MS.MovableUnselectedWithMovePossible);

        CubeVisualAnimator.InstantlyRefreshPropertiesToTarget(view.Grid);
        Assert.Equal(Hex(body), Block(cube).GetColor(ColorId, default));
        Assert.Equal(texture, Block(cube).GetTexture(TextureG2Id));
        // The circles follow in the same frame, at their full size.
        view.Step();
        Assert.Equal(6, white.LinkedMovementCircles.Count);
        Assert.All(white.LinkedMovementCircles, c => Assert.Equal(Vector3.One, c.Transform.LocalScale));
    }
}
