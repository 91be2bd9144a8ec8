using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// A fire that burns its fuel by the game hour: flames and light while it burns, out in the rain unless it is
/// rain-proof, and in its fire group only while burning, so cooking and the recipes that need a fire see it only
/// then. The fuel left is kept in the record under the fire's id.
/// </summary>
public class Firepit : Component, IUseHint
{
    public const string FireSuffix = "_fire";

    public GroupData? fire_group;
    public SceneObject? fire_fx;
    public SceneObject? fuel_model;
    public bool is_rainfire;
    public float start_fuel = 10f;
    public float max_fuel = 50f;
    public float fuel_per_hour = 1f;
    public float wood_add_fuel = 2f;

    public Selectable? select;
    public Construction? construction;
    public Buildable? buildable;
    public UniqueID? unique_id;
    public bool is_on;
    public float fuel;

    // What the models and the group show, switched only on a change.
    private bool shown_fire;
    private bool shown_fuel;

    protected internal override void OnCreated()
    {
        select = GetComponent<Selectable>();
        construction = GetComponent<Construction>();
        buildable = GetComponent<Buildable>();
        unique_id = GetComponent<UniqueID>();
        fire_fx?.SetActive(false);
        fuel_model?.SetActive(false);
    }

    protected internal override void OnStart()
    {
        // A fire starts unlit; it joins its group once it burns.
        if (fire_group != null) select?.RemoveGroup(fire_group);
        // Builds finished from here on are the player's: they start with a fresh load of fuel.
        if (buildable != null) buildable.onBuild += OnFinishBuild;
        bool placed_in_scene = construction == null || !construction.was_built;
        if (placed_in_scene && buildable is not { building_mode: true }) fuel = start_fuel;
        var record = PlayerData.Get();
        string key = GetFireUID();
        // A damaged record's negative fuel would swallow the wood fed to the fire.
        if (record != null && record.HasUniqueID(key)) fuel = Math.Max(0, record.GetUniqueID(key));
        Show();
    }

    protected internal override void OnDestroyed()
    {
        if (buildable != null) buildable.onBuild -= OnFinishBuild;
    }

    protected internal override void OnUpdate()
    {
        var game = TheGame.Get();
        if (game == null || game.paused) return;
        if (is_on)
        {
            fuel = MathF.Max(0f, fuel - game.GetGameTimeSpeedPerSec() * Time.DeltaTime);
            StoreFuel();
        }
        Show();
    }

    /// <summary>Burning, the flames and light, the wood and the group follow the fuel and the weather.</summary>
    private void Show()
    {
        is_on = fuel > 0f && !(TheGame.Get() is { is_rain: true } && !is_rainfire);
        if (shown_fire != is_on)
        {
            shown_fire = is_on;
            fire_fx?.SetActive(is_on);
            if (fire_group != null && select != null)
            {
                if (is_on) select.AddGroup(fire_group);
                else select.RemoveGroup(fire_group);
            }
        }
        bool has_fuel = fuel > 0f;
        if (shown_fuel != has_fuel)
        {
            shown_fuel = has_fuel;
            fuel_model?.SetActive(has_fuel);
        }
    }

    /// <summary>Adds fuel, without an upper bound; wood added in the rain waits for the rain to end.</summary>
    public void AddFuel(float value)
    {
        fuel = MathF.Max(0f, fuel + value);
        StoreFuel();
        Show();
    }

    // Whole hours, a half to the even neighbour.
    private void StoreFuel() => PlayerData.Get()?.SetUniqueID(GetFireUID(), (int)MathF.Round(fuel, MidpointRounding.ToEven));

    public void OnFinishBuild()
    {
        fuel = start_fuel;
        StoreFuel();
        Show();
    }

    public bool IsOn() => is_on;

    /// <summary>Whether the fire burns and for how long, or what keeps it out; with nothing to do, what it takes.</summary>
    public string UseHint(bool any_action)
    {
        if (fuel <= 0f) return PlayerTexts.Get("tip.fire_out");
        if (!is_on) return PlayerTexts.Get("tip.fire_rain");
        int hours = Math.Max(1, (int)MathF.Ceiling(fuel));
        return PlayerTexts.Format(any_action ? "tip.fire_burning" : "tip.fire_burning_needs", hours);
    }

    public string GetFireUID() => unique_id != null && unique_id.HasUID() ? unique_id.unique_id + FireSuffix : "";
}
