/*
 * Writes an unusable value into in-memory settings, starts the showcase on those services, and
 * checks that board and screen both show texture 0 and that an error names the key. A second test
 * starts with no choice stored and expects the same textures with an empty error log.
 */
using Keysmith.Content;
using Keysmith.Engine;
using Keysmith.Showcase;

namespace Keysmith.Tests.Showcase;

/// <summary>Whatever is stored for the board and the screen, the game starts; a value it cannot use keeps the designer look.</summary>
public class StoredChoiceTests : ShowcaseFixture
{
    /// <summary>
    /// The prefix before the colon selects the typed setter, so "text:4" is stored as the string
    /// "4", not as a number.
    /// </summary>
    public static TheoryData<string, string> BadValues => new()
    {
        { SettingKeys.KeyboardText, "int:8" },
        { SettingKeys.KeyboardText, "int:-1" },
        { SettingKeys.KeyboardText, "int:2147483647" },
        { SettingKeys.KeyboardText, "text:walnut" },
        { SettingKeys.KeyboardText, "float:2" },
        { SettingKeys.Screen, "int:7" },
        { SettingKeys.Screen, "int:-3" },
        { SettingKeys.Screen, "text:4" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_stored_value_outside_the_textures_or_of_another_type_keeps_the_designer_texture(string key, string value)
    {
        var services = SceneServices.InMemory(3);
        // "int:-1" gives kind "int" and text "-1"; anything after a second colon would be dropped.
        var (kind, text) = (value.Split(':')[0], value.Split(':')[1]);
        if (kind == "int") services.Settings.SetInt(key, int.Parse(text));
        else if (kind == "float") services.Settings.SetFloat(key, float.Parse(text));
        else services.Settings.SetString(key, text);
        // The value must be stored before this call for startup to meet it.
        Start(services);

        // Both textures are checked whichever key was seeded, so one bad choice must not disturb
        // the other.
        Assert.Same(Blow.possibleTextures[0], Blow.keyboardBase.Material.MainTexture);
        Assert.Same(Blow.screenPossibleTextures[0], Blow.screen.Material.MainTexture);
        Assert.Contains(Log.Errors, e => e.Contains("stored " + key));
    }

    [Fact]
    public void Without_stored_choices_the_board_and_screen_keep_their_designer_textures_quietly()
    {
        Start();
        Assert.Same(Blow.possibleTextures[0], Blow.keyboardBase.Material.MainTexture);
        Assert.Same(Blow.screenPossibleTextures[0], Blow.screen.Material.MainTexture);
        // A missing choice, unlike an unusable one, must log no error.
        Assert.Empty(Log.Errors);
    }
}
