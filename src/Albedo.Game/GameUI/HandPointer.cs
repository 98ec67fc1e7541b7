using System.Numerics;
using Albedo.Engine.Rendering;
using Albedo.Engine.Scenes;

namespace GameUI;

/// <summary>
/// The lesson's pointing hand: a world-space marker whose image (a child) is turned for the tapping and
/// swiping gestures. Its image's angles and its own scale are recorded when it is made, and every gesture
/// starts again from them.
/// </summary>
public sealed class HandPointer : Component
{
    public SpriteRenderer _handPointerSpriteRenderer = null!;

    /// <summary>What the gestures turn: the image's pivot at the fingertip (the image itself when not set).</summary>
    public Transform? _image;

    private Vector3 _initialLocalRotation;
    private Vector3 _initialScale;

    public SpriteRenderer HandPointerSpriteRenderer => _handPointerSpriteRenderer;

    /// <summary>The image's transform the gestures turn.</summary>
    public Transform ImageTransform => _image ?? _handPointerSpriteRenderer.Transform;

    protected override void Awake() => Record();

    /// <summary>Takes the image's angles and the pointer's scale as the ones to come back to.</summary>
    public void Record()
    {
        if (_image is not null || _handPointerSpriteRenderer is not null)
            _initialLocalRotation = ImageTransform.LocalEulerAngles;
        _initialScale = Transform.LocalScale;
    }

    public Vector3 GetInitialScale() => _initialScale;

    /// <summary>The image back to its recorded angles.</summary>
    public void ResetLocalRotation() => ImageTransform.LocalEulerAngles = _initialLocalRotation;

    /// <summary>The image at its recorded angles, turned by <paramref name="offset"/> degrees more about Z.</summary>
    public void SetSpriteZLocalRotationOffset(float offset) =>
        ImageTransform.LocalEulerAngles = _initialLocalRotation with { Z = _initialLocalRotation.Z + offset };

    /// <summary>The pointer itself turned about Z by <paramref name="offset"/> degrees.</summary>
    public void SetZLocalRotationOffset(float offset) => Transform.LocalEulerAngles = new Vector3(0f, 0f, offset);
}
