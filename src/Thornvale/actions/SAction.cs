namespace Thornvale;

/// <summary>Something the player can do to an item or a world object; one object serves every user of it.</summary>
public class SAction
{
    public string title = "";
}
