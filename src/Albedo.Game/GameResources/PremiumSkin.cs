namespace GameResources;

/// <summary>A board skin bought with Lumite: its look, its price and its number in the save file.</summary>
public sealed class PremiumSkin
{
    public VisualProperties m_visualProperties = new();

    /// <summary>Price in Lumite.</summary>
    public int m_scPrice;

    public int _number;

    /// <summary>Preview images (sprite names under content/textures).</summary>
    public string[] _previews = [];

    public int Number => _number;

    public IReadOnlyList<string> Previews => _previews;

    public void Initialize(int number)
    {
        _number = number;
        m_visualProperties.Initialize();
    }
}
