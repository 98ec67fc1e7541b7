/*
 * Builds a row of three dots and animates them for as long as the component is enabled. Build
 * fills three parallel arrays with the dots, their home places and the moves between places;
 * OnEnable starts AnimationCo, which each cycle sends the dots home, tweens each along the move
 * that starts where it stands, then waits. OnDisable ends that loop through _activationCount and
 * kills the tweens.
 */
using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Scenes;
using Albedo.Engine.Timing;
using Albedo.Engine.Tweening;
using Albedo.Engine.UI;

namespace GameUI;

/// <summary>
/// The waiting spinner: three dots that step one place to the right together, pause, and jump back, one cycle
/// a second while it is on.
/// </summary>
public sealed class UISpinner : Component
{
    public readonly struct PositionPair(Vector2 start, Vector2 end)
    {
        public readonly Vector2 m_startPosition = start;
        public readonly Vector2 m_endPosition = end;
    }

    public RectTransform[] _animatedImg = [];
    public Vector2[] _initialPositions = [];
    public PositionPair[] _positionPairs = [];
    public float _anchorPositionsAnimDelay = 0.5f;
    public float _generalDelay = 0.5f;
    public Ease _ease = Ease.InOutQuad;
    /// <summary>
    /// Goes up on each disable. A running loop compares it with the value it started with, so a
    /// loop from an earlier enable stops even if the spinner is on again by then.
    /// </summary>
    private int _activationCount;

    public const float DOT = 22f;
    public const float STEP = 44f;

    public void Build(Color color)
    {
        var rt = (RectTransform)Transform;
        _animatedImg = new RectTransform[3];
        _initialPositions = new Vector2[3];
        _positionPairs = new PositionPair[3];
        for (int i = 0; i < 3; i++)
        {
            var dot = UILayout.Rect("Dot" + i, rt);
            var img = dot.GameObject.AddComponent<Image>();
            img.Sprite = SpriteLibrary.Get("ui_circle");
            // The middle dot is opaque and the others at 0.6, which makes the step visible.
            img.Color = color.WithAlpha(i == 1 ? 1f : 0.6f);
            img.RaycastTarget = false;
            // Gives x = -44, 0 and 44 for the three dots, centred on the row.
            var p = new Vector2((i - 1) * STEP, 0f);
            UILayout.CenterOn(dot, p, new Vector2(DOT, DOT));
            _animatedImg[i] = dot;
            _initialPositions[i] = p;
            // The last dot goes round to the first place, so the row seems to roll.
            _positionPairs[i] = new PositionPair(p, i == 2 ? new Vector2(-STEP, 0f) : p + new Vector2(STEP, 0f));
        }
    }

    protected override void OnEnable() => FrameTasks.Run(AnimationCo(), GameObject, "UISpinner");

    protected override void OnDisable()
    {
        _activationCount++;
        for (int i = 0; i < _animatedImg.Length; i++)
            Tweens.Kill(_animatedImg[i]);
    }

    private IEnumerator<float> AnimationCo()
    {
        int count = _activationCount;
        while (count == _activationCount)
        {
            // Brings back dots that finished a step or were stopped halfway by a disable; the
            // search below needs them exactly on a start position.
            for (int i = 0; i < _animatedImg.Length; i++)
                _animatedImg[i].AnchoredPosition = _initialPositions[i];
            for (int i = 0; i < _animatedImg.Length; i++)
            {
                var img = _animatedImg[i];
                for (int k = 0; k < _positionPairs.Length; k++)
                {
                    // Matches within about 0.00001 units. The dot at 0 finds the second pair and
                    // moves to 44, while the one at 44 finds the third and crosses to -44.
                    if (Vector2.DistanceSquared(_positionPairs[k].m_startPosition, img.AnchoredPosition) < 9.99999944e-11f)
                    {
                        Tweens.To(img, static (t, v) => t.AnchoredPosition = v, img.AnchoredPosition, _positionPairs[k].m_endPosition,
                            _anchorPositionsAnimDelay).SetEase(_ease).SetTarget(img);
                        break;
                    }
                }
            }
            // The first wait covers the move and the second is the pause: 0.5 + 0.5 gives one
            // second by default.
            yield return FrameTasks.WaitSeconds(_anchorPositionsAnimDelay);
            yield return FrameTasks.WaitSeconds(_generalDelay);
        }
    }
}
