using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// Titles and descriptions of the content in the player's language. The content files keep their Chinese texts
/// (saves and content refer to them); other languages look them up by key, e.g. "item.axe.title".
/// </summary>
public static class ContentTexts
{
    public static string Title(CraftData data) => Get(data, "title", data.title);

    public static string Desc(CraftData data) => Get(data, "desc", data.desc);

    public static string Title(GroupData group) => Get(group, "title", group.title);

    public static string Title(SAction action) => Get(action, "title", action.title);

    public static string Title(AttributeData attribute) => Get(attribute, "title", attribute.title);

    /// <summary>The definition's field in the player's language; the Chinese text when no translation is found.</summary>
    public static string Get(object definition, string field, string chinese)
    {
        if (PlayerTexts.IsDefault || chinese.Length == 0) return chinese;
        var key = Key(definition, field);
        return key == null ? chinese : PlayerTexts.Lookup(key, chinese);
    }

    /// <summary>The table key of a definition's field, or null for a definition the content store did not load.</summary>
    public static string? Key(object definition, string field)
    {
        string? kind = definition switch
        {
            ItemData => "item",
            ConstructionData => "construction",
            PlantData => "plant",
            GroupData => "group",
            SAction => "action",
            AttributeData => "attribute",
            _ => null,
        };
        string? name = definition switch
        {
            CraftData data => data.id,
            AttributeData attribute => attribute.type.ToString().ToLowerInvariant(),
            _ => (ContentStore.Current as FileContentStore)?.KeyOf(definition),
        };
        return kind == null || string.IsNullOrEmpty(name) ? null : $"{kind}.{name}.{field}";
    }
}
