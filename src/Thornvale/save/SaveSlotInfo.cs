namespace Thornvale;

/// <summary>One save slot as the start screen lists it: its day, game hour and real save date when it is used.</summary>
public sealed record SaveSlotInfo(string Name, SaveSlotState State, int Day, float DayTime, DateTime Saved, bool IsLast)
{
    public bool IsAutosave => Name == SaveSlots.AutosaveName;
}
