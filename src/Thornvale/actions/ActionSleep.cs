namespace Thornvale;

/// <summary>Sleeps: time runs faster and attributes change per hour.</summary>
public class ActionSleep : SAction
{
    public float sleep_hp_hour;
    public float sleep_hunger_hour;
    public float sleep_thirst_hour;
    public float sleep_hapiness_hour;
    public float sleep_speed_mult = 8f;
}
