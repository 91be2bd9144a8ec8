using Thornvale.Platform;

namespace Thornvale;

/// <summary>What the spawners do to every object they make: a fresh id, and no trace of it in the save.</summary>
public static class SpawnedAgents
{
    /// <summary>
    /// Gives the copy's id component a new id (with the component's prefix when asked). Its destructible counts as
    /// not placed in the scene, so its death is not recorded among the removed scene objects: the copy is never
    /// saved, and a record of its removal would only pile up in the save.
    /// </summary>
    public static void Mark(SceneObject copy, bool with_prefix = true)
    {
        var uid = copy.GetComponent<UniqueID>();
        if (uid != null)
        {
            if (with_prefix) uid.GenerateUID();
            else uid.unique_id = UniqueID.GenerateUniqueID();
        }
        var destruct = copy.GetComponent<Destructible>();
        if (destruct != null) destruct.was_built = true;
    }
}
