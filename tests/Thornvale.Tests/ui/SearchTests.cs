/*
 * Checks that a search by tag sends the character to the nearest object with that tag, first by
 * direct calls and then through the search panel's buttons. Each test builds a small scene with a
 * FakeUICharacter, whose Sent list holds the targets handed to it in order, so the tests read that
 * list instead of watching a walk.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

public class SearchTests
{
    private static SceneObject Put(Scene scene, string name, string tag, Vector3 at, bool selectable)
    {
        var o = scene.CreateObject(name);
        o.Tag = tag;
        o.Transform.Position = at;
        // With a Selectable the search hands that component to the character, without one the bare
        // object, so Sent holds mixed types.
        if (selectable) o.AddComponent<Selectable>();
        return o;
    }

    [Fact]
    public void The_character_is_sent_to_the_nearest_tagged_object_the_first_of_equals_winning()
    {
        FakeUICharacter? character = null;
        using var world = UiWorld.Start(build: scene =>
        {
            var player = scene.CreateObject("Player");
            player.Tag = "Player";
            player.Transform.Position = new Vector3(0, 0, 0);
            character = player.AddComponent<FakeUICharacter>();
            Put(scene, "FarTree", "tree", new Vector3(30, 0, 0), true);
            Put(scene, "NearTree", "tree", new Vector3(0, 0, 5), true);
            // This tree and NearTree both stand 5 units from the character, so creation order
            // settles the tie, and swapping the two lines would change the expected name. FarTree
            // is created first but stands at 30, so order alone does not win.
            Put(scene, "AlsoNear", "tree", new Vector3(5, 0, 0), true);
            Put(scene, "Pond", "water", new Vector3(0, 0, -3), false);
        });
        world.Host.Step();

        world.UI.SearchObj("tree");
        world.UI.SearchObj("water");
        Assert.Equal(2, character!.Sent.Count);
        Assert.Equal("NearTree", Assert.IsType<Selectable>(character.Sent[0]).Object.Name);
        Assert.Equal("Pond", Assert.IsType<SceneObject>(character.Sent[1]).Name); // no selectable: walked to as an object
    }

    [Fact]
    public void A_search_that_finds_nothing_says_so_and_the_panel_buttons_search_and_close()
    {
        FakeUICharacter? character = null;
        // The buttons search through the video offer; with its interlude off the video counts as watched at once.
        using var world = UiWorld.Start(prepare: () => OfferSettings.Interlude = false, build: scene =>
        {
            var player = scene.CreateObject("Player");
            player.Tag = "Player";
            character = player.AddComponent<FakeUICharacter>();
            Put(scene, "Rock", "rock", new Vector3(4, 0, 0), true);
        });
        world.Click("Gameplay/Search");
        world.Host.StepSeconds(0.6f);
        var panel = world.Get<UIPanel>("SearchPanel");
        Assert.True(panel.IsVisible());

        world.Click("SearchPanel/Card/Find_key");
        // The scene offers only a rock, so this button finds no target, yet the panel still
        // closes.
        Assert.Empty(character!.Sent);
        Assert.Equal(TheUI.NothingFound, world.Get<UiText>("Gameplay/TextTip/Text").Text);
        Assert.False(panel.IsVisible());

        world.UI.OnClickSearchButton();
        world.Host.StepSeconds(0.6f);
        world.Click("SearchPanel/Card/Find_rock");
        // Single also proves that the failed search left no entry behind.
        Assert.Equal("Rock", Assert.IsType<Selectable>(Assert.Single(character.Sent)).Object.Name);
    }
}
