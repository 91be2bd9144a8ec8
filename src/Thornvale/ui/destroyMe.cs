using Thornvale.Platform;

namespace Thornvale;

/// <summary>Removes its object a fixed time after it appeared (floating tips, one-off effects).</summary>
public class destroyMe : Component
{
    public float timer;
    public float deathtimer = 10f;
    public SceneObject? player;

    protected internal override void OnStart() => player = Scene?.FindWithTag("Player");

    protected internal override void OnUpdate()
    {
        timer += Time.DeltaTime;
        if (timer >= deathtimer) Scene?.Destroy(Object);
    }
}
