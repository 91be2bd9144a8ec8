namespace Thornvale;

/// <summary>The one registered <see cref="IUiLinks"/>; the interface root sets it when it is created and clears it when destroyed.</summary>
public static class UiLinks
{
    public static IUiLinks? Current { get; set; }
}
