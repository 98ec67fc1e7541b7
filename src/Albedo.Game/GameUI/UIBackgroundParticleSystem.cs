using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Rendering;
using Albedo.Engine.Scenes;
using GameMechanics.View;
using GameResources;
using TarnwickEngine.Core;

namespace GameUI;

/// <summary>
/// The slow motes that drift up over the background gradient, behind the board and the menus: an emitter the
/// size of what the main camera sees, kept far in front of the camera so everything else is drawn over it.
/// It survives every scene change and follows whichever camera is the main one, and a window of a new shape.
/// </summary>
public sealed class UIBackgroundParticleSystem : SceneSingleton<UIBackgroundParticleSystem>
{
    /// <summary>How far in front of the camera the motes float, as a share of its far plane.</summary>
    public const float DEPTH_SHARE = 0.8f;
    /// <summary>A mote's size and rise speed, as shares of the view's height.</summary>
    public const float SIZE_SHARE = 0.012f;
    public const float SPEED_SHARE = 0.03f;

    public ParticleSystem _particleSystem = null!;
    private Camera? _sizedFor;
    private float _sizedOrthographicSize;
    private float _sizedAspect;

    /// <summary>The world size of the box the motes are born in (the camera's view), zero before a camera exists.</summary>
    public Vector3 EmitterSize => _particleSystem.ShapeScale;

    protected override void OnAwake() => GameObject.World.Scenes.DontDestroyOnLoad(GameObject);

    protected override void Start() => Scale();

    /// <summary>Sizes the emitter to the main camera's view; nothing while there is no camera.</summary>
    public void Scale()
    {
        if (MainCamera() is not { } camera)
            return;
        _sizedFor = camera;
        _sizedOrthographicSize = camera.OrthographicSize;
        _sizedAspect = camera.Aspect;
        float height = CameraHelper.GetWorldHeight(camera), width = CameraHelper.GetWorldWidth(camera);
        _particleSystem.ShapeScale = new Vector3(width, height, 1f);
        _particleSystem.StartSize = height * SIZE_SHARE;
        _particleSystem.StartSpeed = height * SPEED_SHARE;
    }

    /// <summary>
    /// The main camera (as <see cref="ServicesManager.GetMainCam"/>), found without the scene search an absent
    /// in-game camera would cost every frame of the menus.
    /// </summary>
    private Camera? MainCamera() =>
        InGameMainCamera.HasInstance ? InGameMainCamera.Instance!.m_camera ?? GameObject.World.Renderers.Main : GameObject.World.Renderers.Main;

    protected override void LateUpdate()
    {
        // Reduced motion: no motes; they come back when it is turned off.
        bool still = GameData.PlayerLocalPrefs.ReduceMotion.IsOn;
        if (still == _particleSystem.IsPlaying)
        {
            if (still)
                _particleSystem.Stop(clear: true);
            else
                _particleSystem.Play();
        }
        if (MainCamera() is not { } camera)
            return;
        if (!ReferenceEquals(camera, _sizedFor) || camera.OrthographicSize != _sizedOrthographicSize || camera.Aspect != _sizedAspect)
            Scale();
        var t = camera.Transform;
        Transform.Position = t.Position + t.Forward * (camera.FarClip * DEPTH_SHARE);
        Transform.Rotation = t.Rotation;
    }

    /// <summary>Builds the emitter into the boot scene (it then survives every scene change).</summary>
    public static UIBackgroundParticleSystem Build()
    {
        var obj = new GameObject("UIBackgroundParticleSystem");
        obj.SetActive(false);
        var particles = obj.AddComponent<ParticleSystem>();
        particles.MaxParticles = 96;
        particles.RatePerSecond = 6f;
        particles.StartLifetime = 12f;
        particles.SpreadAngle = 20f;
        particles.StartColor = Color.White.WithAlpha(0.22f);
        particles.EndColor = Color.White.WithAlpha(0f);
        particles.EndSizeFactor = 1.6f;
        particles.UseUnscaledTime = true;
        particles.PlayOnEnable = true;
        var self = obj.AddComponent<UIBackgroundParticleSystem>();
        self._particleSystem = particles;
        obj.SetActive(true);
        return self;
    }
}
