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

public sealed class CubeAnimatorTests
{
    private static readonly int ColorId = GameConstants.MAT_ID_COLOR;
    private static readonly int ColorG2Id = GameConstants.MAT_ID_COLOR_G2;
    private static readonly int ContrastId = GameConstants.MAT_ID_WORLD_REFLECT_CONTRAST;
    private static readonly int ScaleG2Id = GameConstants.MAT_ID_SCALE_G2;
    private static readonly int TextureG2Id = GameConstants.MAT_ID_TEXTURE_G2;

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

    private static Color Lerp(Color a, Color b, float t) => Color.LerpUnclamped(a, b, t);

    private static void AssertClose(Color expected, Color actual, float tolerance = 2e-3f)
    {
        Assert.True(MathF.Abs(expected.R - actual.R) < tolerance && MathF.Abs(expected.G - actual.G) < tolerance
            && MathF.Abs(expected.B - actual.B) < tolerance && MathF.Abs(expected.A - actual.A) < tolerance, $"expected {expected}, got {actual}");
    }

    public static TheoryData<Cube.Type, Cube.SubType> States => new()
    {
        { Cube.Type.Color1, Cube.SubType.None },
        { Cube.Type.Color2, Cube.SubType.None },
        { Cube.Type.Color3, Cube.SubType.None },
        { Cube.Type.Locked, Cube.SubType.None },
        { Cube.Type.Base, Cube.SubType.AccessibleNonSelected },
        { Cube.Type.Base, Cube.SubType.SelectedMovable },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void EachStateReachesItsColoursLinearlyInASixthOfASecond(Cube.Type type, Cube.SubType subType)
    {
        var (view, cube) = Settled();
        using var _ = view;
        var from = CubeLooks.Source.GetCubeMatProps(cube);
        if (subType == Cube.SubType.None)
            cube.CurrentType = type;
        else
            cube.CurrentSubType = subType;
        var to = CubeLooks.Source.GetCubeMatProps(cube);
        Assert.NotEqual(from.m_mainProperties.m_color, to.m_mainProperties.m_color);

        view.Step(5);
        AssertClose(Lerp(from.m_mainProperties.m_color, to.m_mainProperties.m_color, 0.5f), Block(cube).GetColor(ColorId, default));
        view.Step(6);
        Assert.Equal(to.m_mainProperties.m_color, Block(cube).GetColor(ColorId, default));
        Assert.Equal(to.m_mainProperties.m_contrast, Block(cube).GetFloat(ContrastId));
        // A type change retargets the inside mark too; a sub-type change only the body.
        var insideExpected = subType == Cube.SubType.None ? to : from;
        Assert.Equal(insideExpected.m_insideTextureProperties.m_worldReflectionProperties.m_color, Block(cube).GetColor(ColorG2Id, default));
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

        // A record without a texture starts no swap: the mark shown stays.
        var props = CubeLooks.Source.GetCubeMatProps(cube);
        props.m_insideTextureProperties.m_texture = null;
        cube.Animator.SetNewMatTweenerTargets(props, mainTweenerOnly: false);
        view.Step(20);
        Assert.Equal(CubeLooks.TEXTURE_COLOR2, Block(cube).GetTexture(TextureG2Id));
        Assert.False(cube.Animator.MaterialTweener.m_textureInsideTweener.TextureUpdateRequested);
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
        Assert.False(cube.Animator.m_movementCircleRefreshRequest.requested);
        Assert.Equal(cube.m_sideCloseAnchors.Length, cube.LinkedMovementCircles.Count);
        Assert.Equal(pooled - cube.m_sideCloseAnchors.Length, PooledCircles());
        view.Step(20);
        Assert.All(cube.LinkedMovementCircles, c => Assert.True(Approx.Equal(new Vector3(1.5f), c.Transform.LocalScale)));
        Assert.Equal(0.78f, cube.Animator.MaterialTweener.m_textureInsideTweener.m_scaleTweener.m_target);

        cube.SetMovementState(MS.MovableSelectedWithMovePossibleNonOrigin);
        view.Step(20);
        Assert.All(cube.LinkedMovementCircles, c => Assert.True(Approx.Equal(Vector3.One, c.Transform.LocalScale)));

        // A shrink that a new scale-up interrupts keeps the circles.
        cube.SetMovementState(MS.BaseNone);
        view.Step(3);
        cube.SetMovementState(MS.MovableUnselectedWithMovePossible);
        view.Step(20);
        Assert.Equal(cube.m_sideCloseAnchors.Length, cube.LinkedMovementCircles.Count);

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
        view.Step(20);
        Assert.Empty(cube.LinkedMovementCircles);
        var colour = CubeLooks.Source.GetCubeMatProps(cube);
        Assert.Equal(colour.m_insideTextureProperties.m_scaleProperty, cube.Animator.MaterialTweener.m_textureInsideTweener.m_scaleTweener.m_target);
    }

    [Fact]
    public void AHeldCubePulsesItsCirclesAndSettlesWhenReleased()
    {
        var (view, cube) = Settled();
        using var _ = view;
        cube.SetMovementState(MS.MovableSelectedWithMovePossibleOrigin);
        view.Step(20);

        // At rest the factor is exactly 1, so the pulse starts at once.
        cube.SetFirstSelectedMouseHeldState(true);
        view.Step(24);
        float factor = cube.Animator.PulseFactor;
        Assert.InRange(factor, 1.45f, 1.5f);
        // The animator ran before the pulse tween advanced this frame: a frame's lag at most.
        Assert.Equal(factor * cube.MovementCircleAnchorsInitialScale.X * CubeVisualAnimator.MOVEMENT_CIRCLE_ANCHOR_SCALE, cube.m_sideCloseAnchors[0].LocalScale.X, 0.01f);
        float inside = cube.Animator.MaterialTweener.m_textureInsideTweener.m_scaleTweener.m_currentValue;
        Assert.Equal(inside / factor, Block(cube).GetFloat(ScaleG2Id), 0.01f);
        view.Step(24);
        Assert.True(cube.Animator.PulseFactor < 1.1f, "the pulse goes back and forth");

        view.Step(20);
        cube.SetFirstSelectedMouseHeldState(false);
        float held = cube.Animator.PulseFactor;
        int frames = (int)MathF.Ceiling(MathF.Abs(held - 1f) / 1.25f * 60f) + 2;
        view.Step(frames);
        Assert.Equal(1f, cube.Animator.PulseFactor, 1e-4f);
        view.Step(10);
        Assert.Equal(1f, cube.Animator.PulseFactor, 1e-4f);
    }

    [Fact]
    public void LineSizesGrowOnTheSharedMaterialAndAResetToZeroWritesNothing()
    {
        var (view, _) = Settled();
        using var __ = view;
        var lines = view.Grid.ConnectionLinesAnimator;
        var material = CubeMaterials.ConnectionLineUnMovableMaterial.Properties;
        int id = GameConstants.MAT_ID_RADIAL_LINE_SIZE;
        lines.m_unMovableScaleInterpolationVars.Reset(0.6f, 0.6f);
        material.SetFloat(id, 0.6f);

        lines.m_unMovableScaleInterpolationVars.ResetToZero();
        view.Step(3);
        Assert.Equal(0.6f, material.GetFloat(id));

        lines.m_unMovableScaleInterpolationVars.SetNewTarget(1f);
        view.Step(4);
        Assert.Equal(0.5f, material.GetFloat(id), 0.05f);
        view.Step(5);
        Assert.Equal(1f, material.GetFloat(id));
    }

    [Fact]
    public void ABoardThatEntersShowsItsFinalLookAtOnce()
    {
        using var view = new ViewFixture();
        view.Build([BoardFixture.C(3, 3, 3, '1'), BoardFixture.C(4, 3, 3), BoardFixture.C(5, 3, 3, 'L')]);
        CubeVisualAnimator.InstantlyRefreshPropertiesToTarget(view.Grid);
        foreach (var cube in view.Grid.Cubes)
        {
            var want = CubeLooks.Source.GetCubeMatProps(cube!);
            Assert.Equal(want.m_mainProperties.m_color, Block(cube!).GetColor(ColorId, default));
            Assert.Equal(want.m_insideTextureProperties.m_texture, Block(cube!).GetTexture(TextureG2Id));
            Assert.True(cube!.Animator.m_movementCircleRefreshRequest.instantly);
        }
    }
}
