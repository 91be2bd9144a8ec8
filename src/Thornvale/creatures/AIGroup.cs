using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// A creature group's area: as the scene starts it picks its spawn points on the walkable ground within its radius,
/// and it tries to spawn an agent there then and again at three fixed hours of every game day, when the time of
/// day, its chance, the day and its count allow. Agents get fresh ids and are never written to the save.
/// </summary>
public class AIGroup : Component, ISpawnGroup
{
    public enum SpawnMode
    {
        AtNight = 0,
        AtDaytime = 1,
        AllDay = 2,
    }

    /// <summary>The game hours at which spawn attempts come, each for a thousandth of an hour.</summary>
    public static readonly float[] SpawnHours = [6f, 18f, 22f];

    public const float SpawnWindow = 0.001f;

    /// <summary>The longest move of the clock in one frame still taken for its own running (in game hours).</summary>
    public const float MaxClockStep = 1f;

    /// <summary>A spawn point moves onto walkable ground this close to where it was drawn.</summary>
    public const float SnapDistance = 10f;

    public Color m_GroupColor = new(0f, 0f, 0f, 0f);
    public bool m_EnableSpawning = true;
    public bool m_MakeAgentsChildren = true;
    public Template[] m_Templates = [];
    public float m_GroupRadius = 10f;
    public int m_MaxCount = 3;
    public SpawnMode m_SpawnMode = SpawnMode.AtNight;
    public float m_SpawnInterval = 30f;
    public float m_SpawnRandom = 0.3f;
    public int m_SpawnAfterDay;
    public float m_LastUpdateTime;
    public List<Vector3> m_SpawnPoints = new();
    public List<Selectable> m_AliveAgents = new();
    public Transform? m_Player;

    // The clock at the last update; none yet before the first.
    private float last_day_time = -1f;

    protected internal override void OnStart()
    {
        m_Player = PlayerCharacter.Get()?.Transform;
        var centre = Transform.Position;
        var nav = Scene == null ? null : Navigation.Of(Scene);
        for (int i = 0; i < m_MaxCount; i++)
        {
            var d = GameRandom.InsideUnitCircle() * m_GroupRadius;
            m_SpawnPoints.Add(SpawnPoint(nav, centre + new Vector3(d.X, 0f, d.Y)));
            TrySpawn();
        }
    }

    /// <summary>
    /// The walkable point nearest a drawn point, where the agents of the group come out. The walkable grid keeps one
    /// height per cell, which on a slope lies under the ground uphill of the cell's middle: the point is put back
    /// on the floor there, so an agent never comes out inside the hill.
    /// </summary>
    public Vector3 SpawnPoint(Navigation? nav, Vector3 point)
    {
        const float Reach = 2f;
        if (nav != null && nav.SamplePosition(point, out var hit, SnapDistance)) point = hit.Position;
        var physics = Scene?.GetSystem<PhysicsWorld>();
        if (physics != null && physics.Raycast(point + Vector3.UnitY * Reach, -Vector3.UnitY, out var floor, Reach * 2f, 1 << Layers.Floor, QueryTriggers.Ignore))
            point = floor.Point;
        return point;
    }

    public void onUpdate()
    {
        float t = PlayerData.Get()?.day_time ?? 0f;
        float before = last_day_time;
        last_day_time = t;
        if (!m_EnableSpawning) return;
        foreach (float hour in SpawnHours)
        {
            if (t > hour && t < hour + SpawnWindow) TrySpawn();
            // A fast clock (asleep, or a slow frame) can step over the whole window: that still makes one attempt.
            // A clock set by hand hours on (a skipped night) is no step of the clock.
            else if (before >= 0f && before <= hour && t >= hour + SpawnWindow && t - before < MaxClockStep) TrySpawn();
        }
    }

    public bool IsNight()
    {
        float t = PlayerData.Get()?.day_time ?? 0f;
        return t > 18f || t < 6f;
    }

    /// <summary>One attempt: by the hour, the chance, the day and the count, then one agent at a spawn point.</summary>
    public void TrySpawn()
    {
        var data = PlayerData.Get();
        if (data == null || Scene == null) return;
        float t = data.day_time;
        bool hour_fits = m_SpawnMode switch
        {
            SpawnMode.AllDay => true,
            SpawnMode.AtNight => t > 18f || t < 6f,
            SpawnMode.AtDaytime => t > 6f && t < 18f,
            _ => false,
        };
        if (!hour_fits) return;
        if (!(GameRandom.NextDouble() < m_SpawnRandom)) return;
        if (data.day <= m_SpawnAfterDay) return;
        if (CountActive() >= m_MaxCount) return;
        if (m_SpawnPoints.Count == 0 || m_Templates.Length == 0) return;

        m_LastUpdateTime = Time.TimeF + m_SpawnInterval;
        var point = m_SpawnPoints[GameRandom.Range(0, m_SpawnPoints.Count)];
        var template = m_Templates[GameRandom.Range(0, m_Templates.Length)];
        if (template == null) return;
        var turn = MathUtil.FromEuler(0f, GameRandom.Range(-360f, 360f), 0f);
        var agent = Scene.Spawn(template, point, turn);
        if (m_MakeAgentsChildren) agent.SetParent(Object, keepWorldPose: true);
        agent.SetActive(false);
        agent.SetActive(true);
        SpawnedAgents.Mark(agent);
    }

    /// <summary>The active selectables on the group's object and under it: agents that wandered off the tree do not count.</summary>
    private int CountActive()
    {
        int count = 0;
        foreach (var select in Object.GetComponentsInChildren<Selectable>())
            if (select.IsActive()) count++;
        return count;
    }

    public void On_AgentDeath(Selectable agent) => m_AliveAgents.Remove(agent);
}
