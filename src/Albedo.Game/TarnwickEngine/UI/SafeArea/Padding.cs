namespace TarnwickEngine.UI.SafeArea;

/// <summary>The four borders of the safe area, in pixels or as fractions of the screen.</summary>
public struct Padding
{
    public float m_top;
    public float m_bottom;
    public float m_right;
    public float m_left;

    public Padding(float top, float bottom, float right, float left)
    {
        m_top = top;
        m_bottom = bottom;
        m_right = right;
        m_left = left;
    }

    public override readonly string ToString() => $"top {m_top}, bottom {m_bottom}, right {m_right}, left {m_left}";
}
