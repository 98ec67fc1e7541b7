/// <summary>Constants of the board: input offsets, precision, physics layers and move durations.</summary>
public static partial class GameConstants
{
    public const float INPUT_TOUCHPOSITION_OFFSET_Y = 0.0f;
    public const float SMOOTHDAMP_FORCEVALUE_THRESHOLD = 0.01f;
    public const float SMOOTHDAMP_FORCEVALUE_THRESHOLD_SQR = 0.0001f;
    public const float SCROLLRECT_KEPSILON = 0.001f;
    public const float FLOAT_PRECISION_KEPSILON = 0.0001f;

    public const int LAYER_BACKGROUNDPLANE = 9;
    public const int LAYER_CUBES = 10;
    public const int LAYER_MOVEMENTARROWS = 11;
    public const int LAYER_IGNOREEVERYTHING = 12;

    public const float CUBES_MOVEMENT_DURATION = 0.25f;
    public const float ANIMATION_MOVEMENT_DOT_DURATION = 0.25f;
}
