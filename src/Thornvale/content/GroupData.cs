using Thornvale.Platform;

namespace Thornvale;

/// <summary>A content tag. Groups are compared by identity, never by title.</summary>
public class GroupData
{
    public string title = "";
    public Sprite? icon;
}
