namespace Thornvale.Platform;

/// <summary>
/// Which pieces a query takes: its layer mask, whether triggers count, and a body whose own colliders it
/// passes over. A piece keeps the collider's filter settings until the scene's filter count moves.
/// </summary>
internal sealed class QueryFilter(Scene scene)
{
    private int mask;
    private QueryTriggers triggers;
    private Rigidbody? ignoreBody;
    private int version;

    public void Set(int layerMask, QueryTriggers queryTriggers, Rigidbody? ignore = null)
    {
        mask = layerMask;
        triggers = queryTriggers;
        ignoreBody = ignore;
        version = scene.FilterChanges;
    }

    public bool Accept(ShapePiece p)
    {
        if (p.FilterVersion != version) Read(p);
        if ((mask & (1 << p.Layer)) == 0) return false;
        if (p.IsTrigger && triggers == QueryTriggers.Ignore) return false;
        if (p.Body != null && p.Body == ignoreBody) return false;
        return true;
    }

    private void Read(ShapePiece p)
    {
        var c = p.Collider;
        p.Layer = c.Object.Layer;
        p.IsTrigger = c.IsTrigger;
        p.Body = c.State!.Body;
        p.FilterVersion = version;
    }
}
