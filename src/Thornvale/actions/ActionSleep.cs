namespace Thornvale;

/// <summary>The sleep action as content defines it, with attribute rates per game hour and the game speed factor.</summary>
public class ActionSleep : SAction
{
    public float sleep_hp_hour;
    public float sleep_hunger_hour;
    public float sleep_thirst_hour;
    public float sleep_hapiness_hour;
    public float sleep_speed_mult = 8f;
}
