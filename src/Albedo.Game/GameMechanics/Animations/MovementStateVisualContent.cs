namespace GameMechanics.Animations;

/// <summary>
/// What a movement state asks of a white cube's inside mark: its scale and how fast it gets there (0: the
/// animator's default speed). The move-circle scale is carried for the data's sake and not read.
/// </summary>
public readonly record struct MovementStateVisualContent(float m_textureInsideScale, float m_textureInsideScaleSpeed, float m_movementCircleScale);
