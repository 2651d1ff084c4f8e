using Keysmith.Core;
using Keysmith.Diagnostics;
using Keysmith.Engine;
using Keysmith.Engine.UI;
using Keysmith.Hosting;
using Keysmith.Notices;
using Keysmith.UI;

namespace Keysmith.Tests.UI;

/// <summary>
/// Every window shape, every stage: the interface that shows at once (the stage's panels and hints, the
/// frame-rate box, and a top banner line or none) lies side by side, nothing on top of anything else. The
/// questions (terms, rating, pause menu) dim the whole screen on purpose and are left out.
/// </summary>
public sealed class UiOverlapTests
{
    public static TheoryData<int, int> Shapes => new() { { 540, 960 }, { 768, 1024 }, { 1280, 720 }, { 1680, 1050 }, { 2560, 1080 } };

    /// <summary>What each stage shows together, as paths under the canvas.</summary>
    static readonly (string Stage, string[] Shown)[] Stages =
    [
        ("the overview", ["Tap Prompt Holder/Tap Prompt", "Progress/Badge"]),
        ("the decal choice", ["Decal Selector"]),
        ("cleaning and painting", ["Stage Guide"]),
        ("the decal", ["Stage Guide", "Decal Side", "Decal Side/Next Part"]),
        ("the level end", ["Level End"]),
        ("the break", ["Break Hint"]),
        ("the dye choice", ["Dye Bar"]),
        ("the dripping", ["Liquid Hint"]),
        ("the ornament choice", ["Ornament Picker"]),
        ("the base choice", ["Texture Picker"]),
        ("the blower", ["Showcase Hint"]),
        ("the board choice", ["Showcase Hint", "Board Choice"]),
        ("the wallpaper choice", ["Showcase Hint", "Screen Choice"]),
    ];

    static readonly string[] Questions = ["Terms Panel", "Rate Panel", "Pause Menu/Menu"];

    const string SavedLine = "Picture saved to /home/player/Pictures/Keysmith/keysmith-2027-01-04-05-02-41.png";

    [Theory]
    [MemberData(nameof(Shapes))]
    public void No_two_pieces_of_the_interface_shown_together_overlap(int width, int height)
    {
        using var scene = KeysmithGame.CreateScene(SceneServices.InMemory(1), width, height);
        var canvas = scene.UI.Canvases[0].Transform;
        foreach (var q in Questions) canvas.Find(q)?.GameObject.SetActive(false);
        scene.Step(1f / 60f);
        var banner = scene.FindObjectOfType<GameBanner>(true);
        var fps = scene.FindObjectOfType<FPSDisplay1>(true);
        var everyShown = Stages.SelectMany(s => s.Shown).Distinct().ToArray();
        var failures = new List<string>();

        foreach (var (stage, shown) in Stages)
        foreach (bool withBanner in new[] { true, false })
        {
            // The game stays at the overview throughout; its own hints keep out of the other stages here.
            scene.FindObjectOfType<TapPrompt>(true).Enabled = stage == Stages[0].Stage;
            scene.FindObjectOfType<ProgressBadge>(true).Enabled = stage == Stages[0].Stage;
            foreach (var path in everyShown) Find(canvas, path).GameObject.SetActive(false);
            // Panels slide and settle; a hint that hides itself outside its moment is shown again.
            for (int f = 0; f < 90; f++)
            {
                Show(canvas, shown);
                ShowBanner(banner, withBanner);
                scene.Step(1f / 60f);
            }
            Show(canvas, shown);
            ShowBanner(banner, withBanner);

            var pieces = new List<(string Name, Rect Rect)>();
            foreach (var path in shown)
            {
                if (shown.Any(p => p != path && path.StartsWith(p + "/"))) continue;
                if (VisibleBounds(scene, Find(canvas, path)) is { } r) pieces.Add((path, r));
                else failures.Add($"{width}x{height}, {stage}: {path} shows nothing");
            }
            if (withBanner) pieces.Add(("the banner", VisibleBounds(scene, banner.strip.Transform).Value));
            var box = fps.boxREct;
            pieces.Add(("the frame-rate box", new Rect(box.x, height - box.y - box.height, box.width, box.height)));

            // At the overview the board is the thing to tap: the hint and the badge keep off it.
            if (stage == Stages[0].Stage)
            {
                var board = BoardOnScreen(scene);
                foreach (var (name, r) in pieces)
                    if (name != "the frame-rate box" && Overlap(r, board))
                        failures.Add($"{width}x{height}, {stage}: {name} {r} covers the keyboard {board}");
            }
            foreach (var (name, r) in pieces)
                if (r.x < -0.5f || r.y < -0.5f || r.xMax > width + 0.5f || r.yMax > height + 0.5f)
                    failures.Add($"{width}x{height}, {stage}: {name} leaves the screen at {r}");
            for (int i = 0; i < pieces.Count; i++)
                for (int j = i + 1; j < pieces.Count; j++)
                    if (Overlap(pieces[i].Rect, pieces[j].Rect))
                        failures.Add($"{width}x{height}, {stage}: {pieces[i].Name} {pieces[i].Rect} covers {pieces[j].Name} {pieces[j].Rect}");
        }
        GameManager.ResetStatics();
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    // The banner comes and goes at any stage: a saved picture, a store that stopped saving.
    static void ShowBanner(GameBanner banner, bool shown)
    {
        if (shown) banner.Show(SavedLine);
        else banner.strip.SetActive(false);
    }

    static Transform Find(Transform canvas, string path) =>
        canvas.Find(path) ?? throw new InvalidOperationException($"no {path} on the canvas");

    static void Show(Transform canvas, string[] shown)
    {
        foreach (var path in shown)
        {
            var go = Find(canvas, path).GameObject;
            if (!go.ActiveSelf) go.SetActive(true);
            if (go.GetComponent<CanvasGroup>() is { } group) group.Alpha = 1f;
        }
    }

    static bool Overlap(Rect a, Rect b) =>
        // Edges that merely touch are side by side; a pixel of shared area is a cover.
        a.x < b.xMax - 1f && b.x < a.xMax - 1f && a.y < b.yMax - 1f && b.y < a.yMax - 1f;

    static Rect BoardOnScreen(Scene scene)
    {
        var board = scene.FindObjectOfType<KeyboardPicture>(true).board;
        return OnScreen(scene, board.Transform, board.Mesh);
    }

    /// <summary>The screen box of a mesh's bounds, as the main camera sees it.</summary>
    internal static Rect OnScreen(Scene scene, Transform at, Mesh mesh)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var p = scene.MainCamera.WorldToScreenPoint(at.TransformPoint(mesh.BoundsCorner(i)));
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The screen bounds of everything drawn under an element; a full-screen dim does not count.</summary>
    static Rect? VisibleBounds(Scene scene, Transform root)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var g in root.GameObject.GetComponentsInChildren<Graphic>())
        {
            if (!g.Enabled || !g.GameObject.ActiveInHierarchy || g.Color.a <= 0f || g.GameObject.Name == "Backdrop") continue;
            if (g is Label { Text: null or "" }) continue;
            var r = scene.UI.GetScreenRect(g.RectTransform);
            x0 = MathF.Min(x0, r.x); y0 = MathF.Min(y0, r.y);
            x1 = MathF.Max(x1, r.xMax); y1 = MathF.Max(y1, r.yMax);
        }
        return x0 > x1 ? null : new Rect(x0, y0, x1 - x0, y1 - y0);
    }
}
