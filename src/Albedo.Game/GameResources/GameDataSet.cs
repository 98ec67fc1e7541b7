namespace GameResources;

/// <summary>
/// The authored tuning data and catalogues, as read from content/data: what the resources hand to every part
/// that reads tuning. <see cref="Faults"/> lists every problem found while loading (file and field named);
/// an incomplete set still holds usable defaults for the faulty values.
/// </summary>
public sealed class GameDataSet
{
    public GSheetVars GSheetVars { get; init; } = new();

    public GameVariables GameVariables { get; init; } = new();

    public StoreData StoreData { get; init; } = new();

    public List<PremiumSkin> PremiumSkins { get; init; } = [];

    public LevelSectionsData LevelSectionsData { get; init; } = new();

    public LevelSelectionData LevelSelectionData { get; init; } = new();

    /// <summary>The addresses the game opens (store page, support mail), from links.json.</summary>
    public List<ResourcesManager.StringTypePair> StringTypePairs { get; init; } = [];
    public AdvertisementsData AdvertisementsData { get; init; } = new();

    public IReadOnlyList<string> Faults { get; init; } = [];

    /// <summary>True when every file was present and every field valid.</summary>
    public bool IsComplete => Faults.Count == 0;
}
