namespace Thornvale;

/// <summary>An active timed bonus; time is in game hours.</summary>
[Serializable]
public class TimedBonusData
{
    public BonusType bonus;
    public float time;
    public float value;
}
