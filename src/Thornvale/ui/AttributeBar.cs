/*
 * Copies one attribute of the scene's character, rounded to whole numbers, to the progress bar on
 * the same object every frame, then raises a text tip when needs run low together.
 */
using Thornvale.Platform;

namespace Thornvale;

/// <summary>One attribute of the character on a progress bar, with the hunger and thirst warnings.</summary>
public class AttributeBar : Component
{
    public AttributeType attribute;
    public ProgressBar? bar;

    private IUICharacter? character;

    protected internal override void OnCreated() => bar = GetComponent<ProgressBar>();

    protected internal override void OnStart() => character = Scene?.FindComponent<IUICharacter>();

    protected internal override void OnUpdate()
    {
        // Without a character or a bar the tips below are skipped too.
        if (character == null || bar == null) return;
        bar.max_value = (int)MathF.Round(character.GetAttributeMax(attribute));
        bar.SetValue((int)MathF.Round(character.GetAttributeValue(attribute)));

        // Read whatever attribute this bar shows: thirst 15 with hunger 19.9 raises a tip, thirst
        // 15 alone raises none.
        bool thirsty = character.GetAttributeValue(AttributeType.Thirst) < 20f;
        bool hungry = character.GetAttributeValue(AttributeType.Hunger) < 20f;
        bool unhappy = character.GetAttributeValue(AttributeType.Happiness) < 20f;
        var ui = TheUI.Get();
        if (ui == null) return;
        if (thirsty && hungry && unhappy) ui.ShowTextTip(PlayerTexts.Get("tip.thirsty_hungry_tired"));
        else if (thirsty && hungry) ui.ShowTextTip(PlayerTexts.Get("tip.thirsty_hungry"));
    }
}
