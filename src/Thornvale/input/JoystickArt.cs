using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>The joystick's default pictures, painted once: a soft ring for the base and a disc for the knob, white to be tinted.</summary>
public static class JoystickArt
{
    private const int Size = 128;
    private static Sprite? ring, knob;

    public static Sprite Ring => ring ??= Paint("joystick_ring", (d, r) =>
        Edge(r - 3f - d) * Edge(d - (r - 11f)) + 0.18f * Edge(r - 11f - d));

    public static Sprite Knob => knob ??= Paint("joystick_knob", (d, r) => Edge(r - 2f - d));

    // Coverage of one pixel at a signed distance from an edge, for smooth borders.
    private static float Edge(float inside) => Math.Clamp(inside + 0.5f, 0f, 1f);

    private static Sprite Paint(string name, Func<float, float, float> alpha)
    {
        var pixels = new Color[Size * Size];
        var centre = new Vector2(Size / 2f);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), centre);
                pixels[y * Size + x] = new Color(1f, 1f, 1f, alpha(d, Size / 2f));
            }
        return new Sprite(name, new Texture(name, Size, Size, pixels));
    }
}
