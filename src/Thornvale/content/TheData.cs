using Thornvale.Platform;

namespace Thornvale;

/// <summary>The content root of a scene: holds the settings and loads the catalog when it is created.</summary>
public class TheData : Component
{
    public GameData data = new();
    public string items_folder = "Items";
    public string constructions_folder = "Constructions";
    public string plants_folder = "Plants";

    private static TheData? instance;

    public static TheData? Get() => instance;

    protected internal override void OnCreated()
    {
        instance = this;
        // The combined list is built from the other three, so it comes last.
        ItemData.Load(items_folder);
        ConstructionData.Load(constructions_folder);
        PlantData.Load(plants_folder);
        CraftData.Load();
    }

    // A scene without a content root must not go on reading the settings of the last scene that had one.
    protected internal override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }
}
