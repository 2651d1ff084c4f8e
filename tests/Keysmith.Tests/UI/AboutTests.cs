/*
 * Covers what the About page tells the player and the texts it relies on. One test drives the
 * pause menu through a headless host, while the others read the shipped notices file and the
 * version line directly.
 */
using System.Text.RegularExpressions;
using Keysmith.Engine;
using Keysmith.Hosting;
using Keysmith.UI;

namespace Keysmith.Tests.UI;

public sealed class AboutTests
{
    [Fact]
    public void About_shows_the_version_and_data_folder_and_Escape_backs_out_of_it_before_the_menu()
    {
        var host = HeadlessHost.Start(SceneServices.InMemory(3));
        host.Step(2);
        var menu = host.Scene.FindObjectOfType<PauseMenu>(includeInactive: true);
        menu.dataFolder = "/home/player/.local/share/keysmith";
        // The key press takes effect only when the host steps, so both belong together.
        void Escape() { host.Input.PressKey(KeyCode.Escape); host.Step(); }

        Escape();
        menu.ShowAbout();
        host.Step();
        Assert.True(menu.about.ActiveInHierarchy);
        Assert.Contains(GameVersion.Line, menu.aboutText.Text);
        Assert.Contains("/home/player/.local/share/keysmith", menu.aboutText.Text);

        Escape();
        Assert.False(menu.about.ActiveSelf);
        Assert.True(menu.IsOpen);
        menu.ShowAbout();
        // With About showing, the first Escape closes that panel and the second closes the menu.
        Escape();
        Escape();
        Assert.False(menu.IsOpen);
        // Opened again, the menu starts on its own page, not on the panel left open.
        menu.ShowAbout();
        menu.Resume();
        menu.Open();
        Assert.False(menu.about.ActiveSelf);
    }

    [Fact]
    public void The_notices_beside_the_game_have_a_section_for_every_part_About_names()
    {
        string notices = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "THIRD-PARTY-NOTICES.txt"));
        // A heading is one line between two rules of at least ten equals signs. With Windows line
        // ends the captured name may keep a trailing carriage return, which the Contains below
        // tolerates.
        var headings = Regex.Matches(notices, @"^={10,}\r?\n(.+)\r?\n={10,}", RegexOptions.Multiline).Select(m => m.Groups[1].Value).ToList();
        foreach (var (part, licence) in AboutText.Shipped)
        {
            // Only the first word is looked up, in exact case, so a version after the name need
            // not appear in the heading.
            string name = part.Split(' ')[0];
            Assert.True(headings.Any(h => h.Contains(name, StringComparison.Ordinal)), $"no notice section for {part}");
        }
        Assert.Contains("Permission is hereby granted", notices);
        Assert.Contains("Apache License", notices);
        Assert.Contains("SIL OPEN FONT LICENSE", notices, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void The_version_line_is_the_name_and_a_plain_version_without_a_commit_suffix()
    {
        // Passes "Keysmith 1.2.3" and "Keysmith 1.2.3-beta.1", but not "Keysmith 1.2.3+abc", as a
        // plus sign is not allowed.
        Assert.Matches(@"^Keysmith \d+\.\d+\.\d+(-[0-9A-Za-z.-]+)?$", GameVersion.Line);
    }
}
