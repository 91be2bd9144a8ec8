using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// The icon of an item that just entered the inventory, flying from where it was picked up to the cell that took
/// it and shrinking with the distance left. Lives at most two seconds. The effect moves in the world towards the
/// cell's point in front of the camera; its icon is drawn on the straight screen line from the pick-up point to the
/// cell, as far along as the effect is, since seen through the camera that world path would hang by the pick-up
/// point and then leap to the cell.
/// </summary>
public class ItemTakeFX : Component
{
    public const float MaxLife = 2f;
    public const float ArriveDistance = 0.1f;

    public UiImage? icon;
    public float fx_speed = 10f;
    public Vector3 start_pos;
    public Vector3 start_scale = Vector3.One;
    public int slot_target = -1;
    public float timer;

    private RectTransform? rect;
    private Canvas? canvas;

    /// <summary>Starts a flying icon for an item the inventory took into a cell; nothing for -1 or without the template.</summary>
    public static SceneObject? DoTakeFX(Vector3 pos, ItemData? item, int target_slot)
    {
        var template = GameData.Get()?.item_take_fx;
        var scene = InventoryBar.Get()?.Scene ?? TheGame.Get()?.Scene;
        if (template == null || scene == null || item == null) return null;
        var fx = scene.Spawn(template, pos, Quaternion.Identity);
        fx.GetComponent<ItemTakeFX>()?.SetItem(item, target_slot);
        return fx;
    }

    protected internal override void OnCreated()
    {
        start_pos = Transform.Position;
        start_scale = Transform.LocalScale;
        rect = icon?.GetComponent<RectTransform>();
        canvas = GetComponent<Canvas>();
    }

    protected internal override void OnStart()
    {
        // The item did not go into a cell: nothing flies.
        if (slot_target < 0) Scene!.DestroyImmediate(Object);
    }

    public void SetItem(ItemData item, int slot)
    {
        slot_target = slot;
        if (icon != null)
        {
            icon.Sprite = item.icon;
            icon.Enabled = item.icon != null;
        }
    }

    protected internal override void OnUpdate()
    {
        var target = InventoryBar.Get()?.GetSlotWorldPosition(slot_target) ?? Vector3.Zero;
        var pos = Transform.Position;
        var d = target - pos;
        float left = d.Length();
        float total = (target - start_pos).Length();
        if (left > 0f) Transform.Position = pos + d / left * MathF.Min(fx_speed * Time.DeltaTime, left);
        float k = total > 1e-5f ? left / total : 0f;
        Transform.LocalScale = start_scale * k;
        FaceCamera(Transform, Scene);
        DrawIcon(k);

        timer += Time.DeltaTime;
        if (left < ArriveDistance || timer > MaxLife) Scene!.Destroy(Object);
    }

    // k is the share of the way still to go: 1 at the pick-up point, 0 at the cell.
    private void DrawIcon(float k)
    {
        var camera = TheCamera.GetCamera(Scene);
        var cell = InventoryBar.Get()?.GetSlot(slot_target)?.GetRect();
        if (rect == null || camera == null || cell == null) return;
        var from = camera.WorldToScreenPoint(start_pos);
        var screen = Vector2.Lerp(cell.ScreenRect.Center, new Vector2(from.X, from.Y), k);
        float units = canvas != null ? canvas.ScaleFactor : 1f;
        rect.AnchoredPosition = screen / Math.Max(units, 1e-6f);
        rect.Scale = new Vector2(start_scale.X * k, start_scale.Y * k);
    }

    /// <summary>Turns an effect to look along the camera's view, upright.</summary>
    public static void FaceCamera(Transform transform, Scene? scene)
    {
        var camera = TheCamera.GetCamera(scene);
        if (camera == null) return;
        var forward = camera.Transform.Forward;
        if (MathF.Abs(Vector3.Dot(Vector3.Normalize(forward), Vector3.UnitY)) > 0.999f) return;
        transform.Rotation = MathUtil.LookRotation(forward, Vector3.UnitY);
    }
}
