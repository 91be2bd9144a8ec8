/*
 * Holds the templates a plant is built from, and a static list of the loaded plants that Get and
 * GetAll read; both find nothing until Load has filled it.
 */
using Thornvale.Platform;

namespace Thornvale;

public class PlantData : CraftData
{
    public Template? plant_template;
    public Template?[] growth_stage_templates = [];

    private static readonly List<PlantData> plant_list = new();

    public static void Load(string plant_folder)
    {
        // Emptied first, so a second load replaces the plants instead of doubling them.
        plant_list.Clear();
        plant_list.AddRange(ContentStore.Current.LoadAll<PlantData>(plant_folder));
    }

    public static new PlantData? Get(string construction_id) => FindById(plant_list, construction_id);

    public static new IReadOnlyList<PlantData> GetAll() => plant_list;

    /// <summary>The template of a growth stage; out-of-range stages use the plain plant template.</summary>
    public Template? GetStageTemplate(int stage) =>
        stage >= 0 && stage < growth_stage_templates.Length ? growth_stage_templates[stage] : plant_template;
}
