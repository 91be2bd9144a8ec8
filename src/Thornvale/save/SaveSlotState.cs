namespace Thornvale;

/// <summary>What a save slot holds: nothing yet, a save that reads, or a file that does not read.</summary>
public enum SaveSlotState
{
    Free,
    Used,
    Damaged,
}
