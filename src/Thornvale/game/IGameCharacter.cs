using System.Numerics;

namespace Thornvale;

/// <summary>What the game loop needs of the player character: whether it died, and where it stands.</summary>
public interface IGameCharacter
{
    bool IsDead { get; }

    Vector3 Position { get; }

    /// <summary>Puts the character at a point at once (a restored save).</summary>
    void MoveTo(Vector3 position);
}
