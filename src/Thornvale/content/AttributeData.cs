namespace Thornvale;

/// <summary>One attribute of the character; real definitions set every value.</summary>
public class AttributeData
{
    public AttributeType type = AttributeType.None;
    public string title = "";
    public float start_value = 100f;
    public float max_value = 100f;
    public float value_per_hour = -100f;
    public float deplete_hp_loss = -100f;
    public float deplete_move_mult = 1f;
}
