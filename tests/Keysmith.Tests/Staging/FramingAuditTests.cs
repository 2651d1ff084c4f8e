using System.Numerics;
using Keysmith.Content;
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Hosting;
using Keysmith.Platform;

namespace Keysmith.Tests.Staging;

/// <summary>
/// The game played by the auto-player in each window shape; at every stage's resting view the work
/// must be wholly in view and big enough, and nothing of another station may be in the view.
/// </summary>
[Collection(Keysmith.Tests.Desktop.OwnProcessCollection.Name)]
public class FramingAuditTests(ITestOutputHelper output)
{

    /// <summary>Stages that frame the whole board rather than one key.</summary>
    static readonly GameState[] BoardStages = { GameState.PickKey, GameState.ReturnKey, GameState.RemoveKeys };
    /// <summary>Stages whose work is the selected key itself.</summary>
    static readonly GameState[] KeyStages = { GameState.MovingKey, GameState.CleanKey, GameState.PaintKey, GameState.DecalKey, GameState.MovingSpecKey, GameState.BreakingSpecKey };

    /// <summary>The station a stage is played at, by its sweep's name; none for the board's and the monitor's views.</summary>
    static string StationOf(GameState state) => state switch
    {
        GameState.CleanKey or GameState.PaintKey or GameState.ChoosColor or GameState.DecalKey => "Paint",
        GameState.MovingSpecKey or GameState.BreakingSpecKey => "Break",
        // The flip ends with the cast key shown over the board.
        >= GameState.MakeLiquid and <= GameState.PickBase => "Liquid",
        _ => null,
    };

    static readonly (int Width, int Height)[] Shapes = { (540, 960), (768, 1024), (1280, 720), (1680, 1050), (2560, 1080) };

    public static TheoryData<int, int> WindowShapes
    {
        get
        {
            var data = new TheoryData<int, int>();
            foreach (var (w, h) in Shapes) data.Add(w, h);
            return data;
        }
    }

    // Each shape is played in a process of its own (the game's statics are per process), all of them
    // at once from the first case on; each case then reports its own shape.
    static readonly Lazy<Dictionary<(int, int), Task<Keysmith.Tests.Desktop.Isolated.Outcome>>> Played = new(() =>
        Shapes.ToDictionary(s => s, s => Keysmith.Tests.Desktop.Isolated.Start(typeof(FramingAuditTests), nameof(Play), 600, s.Width, s.Height)));

    [Theory]
    [MemberData(nameof(WindowShapes))]
    public async Task Every_resting_view_shows_its_work_whole_and_no_other_station(int width, int height) =>
        Keysmith.Tests.Desktop.Isolated.Report(output, await Played.Value[(width, height)]);

    internal static void Play(ITestOutputHelper output, int width, int height)
    {
        var services = SceneServices.InMemory(5);
        var host = HeadlessHost.Start(services, width, height, fixedStep: 1f / 60f);
        host.Autoplay = Autoplay.Attach(host.Scene);
        var scene = host.Scene;
        var camera = scene.MainCamera;
        var stations = scene.FindObjectsOfType<StationBackdrop>().Select(b => (b.station, box: Box(b.GetComponent<MeshRenderer>()))).ToList();
        var failures = new SortedSet<string>();
        var audited = new HashSet<GameState>();
        var last = camera.Transform.Position;
        var lastWork = Vector3.Zero;
        int still = 0, frame = 0, stageFrames = 0, inFlight = 0;
        var stage = GameManager.gameState;

        host.Until(() =>
        {
            frame++;
            var p = camera.Transform.Position;
            var work = Work(scene)?.Transform.Position ?? Vector3.Zero;
            // The follow only ever closes in on its key, so at the top of the lift a slow drift is its rest.
            float drift = GameManager.gameState == GameState.MovingKey ? 0.05f : 0.02f;
            still = Vector3.Distance(p, last) < drift && Vector3.Distance(work, lastWork) < drift ? still + 1 : 0;
            lastWork = work;
            if (GameManager.gameState != stage)
            {
                output.WriteLine($"{frame} {stage = GameManager.gameState}");
                // A glide's first frame still shows the last stage's view.
                still = 0;
                stageFrames = 0;
            }
            last = p;
            // In flight too, once the follow has come in from the last view (the lift takes its first
            // two seconds), a carried key stays whole in view and big enough.
            if (++stageFrames > 120 && stageFrames % 10 == 0 && stage is GameState.MovingKey or GameState.MovingSpecKey && Work(scene) is { } carried)
            {
                inFlight++;
                CheckWork(camera, carried, "the carried key " + carried.GameObject.Name, failures, $"{stage} in flight at {width}x{height}");
            }
            // A view barely moving for a sixth of a second is the stage's framing, not a glide through it.
            if (still >= 10 && still % 10 == 0)
            {
                audited.Add(GameManager.gameState);
                Audit(scene, camera, stations, failures, $"{GameManager.gameState} at {width}x{height}");
            }
            // Five standard keys, the showcase after them, and the first resin key.
            return services.Settings.GetInt("KeyIndex") >= 6 && GameManager.gameState == GameState.PickKey && still > 20;
        }, 600f);

        output.WriteLine("at rest: " + string.Join(", ", audited));
        var log = (Keysmith.Engine.Diagnostics.MemoryLog)services.Log;
        Assert.True(audited.IsSupersetOf(new[] { GameState.PickKey, GameState.MovingKey, GameState.CleanKey, GameState.PaintKey, GameState.DecalKey, GameState.RemoveKeys, GameState.ScreenDisplay, GameState.BreakingSpecKey, GameState.MakeLiquid, GameState.TrayPouring, GameState.PickOrnament, GameState.PickBase, GameState.DryBase }), $"only {string.Join(", ", audited)} came to rest at {width}x{height}, now {GameManager.gameState}; {string.Join(" | ", log.Errors.Take(5))}");
        Assert.True(inFlight > 0, "no carry was seen in flight");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    static void Audit(Scene scene, Camera camera, List<(string station, (Vector3 min, Vector3 max) box)> stations, SortedSet<string> failures, string where)
    {
        var state = GameManager.gameState;
        float w = scene.Screen.Width, h = scene.Screen.Height;
        var key = KeyCapSelector.selectedKeyCap;
        // A carried key is between stations: it may be seen against the one it flies from or to.
        // The station the camera stands in, if any: a carried key may be seen against the one it flies
        // from or to, and the resin key's level end is shown over the board.
        var eye = camera.Transform.Position;
        string home = stations.FirstOrDefault(s => eye.X >= s.box.min.X && eye.X <= s.box.max.X && eye.Z >= s.box.min.Z && eye.Z <= s.box.max.Z).station;
        if (Work(scene) is { } work)
            CheckWork(camera, work, (KeyStages.Contains(state) ? "the key in work " : "the tray ") + work.Transform.Parent?.Name + "/" + work.GameObject.Name, failures, where);
        if (BoardStages.Contains(state))
        {
            var board = scene.AllObjects().First(o => o.Name == "Board").GetComponent<MeshRenderer>();
            var (min, max, behind) = ScreenBox(camera, board);
            if (behind || min.X < 0 || min.Y < 0 || max.X > w || max.Y > h)
                failures.Add($"{where}: the board is not wholly in view ({min} .. {max})");
            else if ((max.X - min.X) / w < (w > h ? 0.7f : 0.9f))
                failures.Add($"{where}: the board takes only {(max.X - min.X) / w:P0} of the width");
            CheckClearOfPanels(scene, min, max, "the board", failures, where);
        }
        if (StationOf(state) is { } at && at != home)
            failures.Add($"{where}: the view is not at the {at} station");
        if (home != null && scene.FindObjectsOfType<StationBackdrop>().FirstOrDefault(b => b.station == home) is { } sweep)
            CheckWrapped(camera, sweep.GetComponent<MeshRenderer>(), failures, where);
        foreach (var r in scene.FindObjectsOfType<MeshRenderer>())
        {
            // The room encloses everything: its walls and fittings belong to no station.
            if (!r.Enabled || r.Mesh == null || r.GameObject.Tag == RoomWorld.Tag) continue;
            var box = Box(r);
            var centre = (box.min + box.max) / 2;
            var of = stations.FirstOrDefault(s => Inside(centre, s.box)).station;
            if (of == null || of == home) continue;
            if (InFrustum(camera, box))
                failures.Add($"{where}: {r.GameObject.Name} of the {of} station is in view from {camera.Transform.Position} looking {camera.Transform.Forward}");
        }
    }

    /// <summary>Every ray through the view's corners and edges' middles ends on the station's own sweep.</summary>
    static void CheckWrapped(Camera camera, MeshRenderer sweep, SortedSet<string> failures, string where)
    {
        float w = camera.Scene.Screen.Width, h = camera.Scene.Screen.Height;
        var mesh = sweep.Mesh;
        var world = mesh.Vertices.Select(v => sweep.Transform.TransformPoint(v)).ToArray();
        foreach (float fx in new[] { 0f, 0.5f, 1f })
            foreach (float fy in new[] { 0f, 0.5f, 1f })
            {
                var ray = camera.ScreenPointToRay(new Vector2(fx * w, fy * h));
                bool hit = false;
                for (int i = 0; i < mesh.Triangles.Length && !hit; i += 3)
                    hit = Hits(ray.Origin, ray.Direction, world[mesh.Triangles[i]], world[mesh.Triangles[i + 1]], world[mesh.Triangles[i + 2]]);
                if (!hit) failures.Add($"{where}: the view passes the edge of the {sweep.GameObject.Name} at ({fx:0.#}, {fy:0.#}) of the screen, from {camera.Transform.Position} looking {camera.Transform.Forward}");
            }
    }

    /// <summary>Ray against triangle, either face.</summary>
    static bool Hits(Vector3 origin, Vector3 dir, Vector3 a, Vector3 b, Vector3 c)
    {
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(dir, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-9f) return false;
        var t = origin - a;
        float u = Vector3.Dot(t, p) / det;
        if (u < 0 || u > 1) return false;
        var q = Vector3.Cross(t, e1);
        float v = Vector3.Dot(dir, q) / det;
        return v >= 0 && u + v <= 1 && Vector3.Dot(e2, q) / det > 0;
    }

    /// <summary>How high the flip lifts the tray before it rises away.</summary>
    const float FlipHeight = 15.6f;

    /// <summary>What the stage works on: the selected key, or the tray being poured and dressed.</summary>
    static MeshRenderer Work(Scene scene)
    {
        var state = GameManager.gameState;
        if (KeyStages.Contains(state)) return KeyCapSelector.selectedKeyCap?.GetComponent<MeshRenderer>();
        // The flip turns the tray over at its height; then the tray rises away and the cast key is the work.
        if (state is >= GameState.TrayPouring and <= GameState.DryBase && scene.FindObjectOfType<Keysmith.Resin.TrayPourController>()?.tray is { } tray && tray.GameObject.ActiveInHierarchy
            && (state != GameState.DryBase || tray.Position.Y <= FlipHeight))
            return tray.Find("Mold")?.GetComponent<MeshRenderer>();
        // Once the tray has gone, the cast key is presented; a finished standard key likewise.
        if (state == GameState.DryBase || LevelEndShown(scene)) return KeyCapSelector.selectedKeyCap?.GetComponent<MeshRenderer>();
        return null;
    }

    static void CheckWork(Camera camera, MeshRenderer r, string what, SortedSet<string> failures, string where)
    {
        float w = camera.Scene.Screen.Width, h = camera.Scene.Screen.Height;
        var (min, max, behind) = ScreenBox(camera, r);
        if (behind || min.X < 0 || min.Y < 0 || max.X > w || max.Y > h)
            failures.Add($"{where}: {what} is not wholly in view ({min} .. {max}) at {r.Transform.Position} scaled {r.Transform.LossyScale} bounds {r.Mesh.BoundsSize}, eye {camera.Transform.Position}");
        else if (MathF.Max(max.X - min.X, max.Y - min.Y) < MathF.Min(w, h) / 6f)
            failures.Add($"{where}: {what} is too small ({max - min})");
        CheckClearOfPanels(camera.Scene, min, max, what, failures, where);
    }

    /// <summary>The panels that stand over the view in some stage, by name.</summary>
    static readonly string[] Panels =
    {
        "Decal Selector", "Stage Guide", "Tap Prompt", "Showcase Hint", "Board Choice", "Screen Choice",
        "Ornament Picker", "Texture Picker", "Dye Bar", "Meter",
    };

    static bool LevelEndShown(Scene scene) => Keysmith.Showcase.ScreenSpaceBG.instance?.background is { Alpha: > 0.5f };

    /// <summary>The work's box on screen overlaps no panel that is shown now.</summary>
    static void CheckClearOfPanels(Scene scene, Vector2 min, Vector2 max, string what, SortedSet<string> failures, string where)
    {
        // The level end is a full-screen holder; its window is what covers the view.
        if (LevelEndShown(scene) && scene.Find("Canvas/Level End/Fit/Window")?.Transform is Keysmith.Engine.UI.RectTransform window)
            CheckClear(scene.UI.GetScreenRect(window), "Level End", min, max, what, failures, where);
        foreach (var go in scene.AllObjects())
        {
            if (!go.ActiveInHierarchy || Array.IndexOf(Panels, go.Name) < 0 || go.Transform is not Keysmith.Engine.UI.RectTransform rt || !Shown(go)) continue;
            var rect = scene.UI.GetScreenRect(rt);
            if (Modal(scene, rect)) continue;
            // A picker is a full-screen holder around its bar: the bar is what covers the view.
            if (rect.width >= scene.Screen.Width * 0.95f && rect.height >= scene.Screen.Height * 0.95f)
            {
                foreach (var child in go.Transform.Children)
                    if (child is Keysmith.Engine.UI.RectTransform part && child.GameObject.ActiveInHierarchy && Shown(child.GameObject) && scene.UI.GetScreenRect(part) is var r && !Modal(scene, r))
                        CheckClear(r, go.Name, min, max, what, failures, where);
            }
            else CheckClear(rect, go.Name, min, max, what, failures, where);
        }
    }

    /// <summary>A card over nearly the whole view (a choice in a narrow window) is a moment no framing can keep clear of.</summary>
    static bool Modal(Scene scene, Rect rect) => rect.width * rect.height >= 0.85f * scene.Screen.Width * scene.Screen.Height;

    static void CheckClear(Rect rect, string panel, Vector2 min, Vector2 max, string what, SortedSet<string> failures, string where)
    {
        if (rect.width > 0 && rect.height > 0 && min.X < rect.xMax && max.X > rect.x && min.Y < rect.yMax && max.Y > rect.y)
            failures.Add($"{where}: {what} ({min} .. {max}) lies under the {panel} panel ({rect})");
    }

    static bool Shown(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Keysmith.Engine.UI.CanvasGroup>() is { } group && group.Alpha <= 0.01f)
                return false;
        return true;
    }

    static bool Inside(Vector3 p, (Vector3 min, Vector3 max) b) =>
        p.X >= b.min.X && p.X <= b.max.X && p.Z >= b.min.Z && p.Z <= b.max.Z && p.Y >= b.min.Y - 5f && p.Y <= b.max.Y;

    static (Vector3 min, Vector3 max) Box(MeshRenderer r)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var c = r.Transform.TransformPoint(r.Mesh.BoundsCorner(i));
            min = Vector3.Min(min, c);
            max = Vector3.Max(max, c);
        }
        return (min, max);
    }

    static (Vector2 min, Vector2 max, bool behind) ScreenBox(Camera camera, MeshRenderer r)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        bool behind = false;
        for (int i = 0; i < 8; i++)
        {
            var s = camera.WorldToScreenPoint(r.Transform.TransformPoint(r.Mesh.BoundsCorner(i)));
            if (float.IsNaN(s.X)) { behind = true; continue; }
            min = Vector2.Min(min, new Vector2(s.X, s.Y));
            max = Vector2.Max(max, new Vector2(s.X, s.Y));
        }
        return (min, max, behind);
    }

    /// <summary>
    /// Whether any part of the box is in the view. A box with all eight corners beyond one side of the
    /// view is out; one that straddles the sides is split, since a big box can reach round a corner of
    /// the view, half behind the camera, without any of it being seen.
    /// </summary>
    static bool InFrustum(Camera camera, (Vector3 min, Vector3 max) box, int depth = 0)
    {
        float tanY = MathF.Tan(camera.FieldOfView * 0.5f * Mathf.Deg2Rad);
        float tanX = tanY * camera.Scene.Screen.Width / camera.Scene.Screen.Height;
        var inverse = Quaternion.Inverse(camera.Transform.Rotation);
        int near = 0, left = 0, right = 0, down = 0, up = 0, inside = 0;
        for (int i = 0; i < 8; i++)
        {
            var c = new Vector3((i & 1) == 0 ? box.min.X : box.max.X, (i & 2) == 0 ? box.min.Y : box.max.Y, (i & 4) == 0 ? box.min.Z : box.max.Z);
            var l = Vector3.Transform(c - camera.Transform.Position, inverse);
            bool n = l.Z < camera.NearClip, a = l.X < -l.Z * tanX, b = l.X > l.Z * tanX, d = l.Y < -l.Z * tanY, u = l.Y > l.Z * tanY;
            near += n ? 1 : 0; left += a ? 1 : 0; right += b ? 1 : 0; down += d ? 1 : 0; up += u ? 1 : 0;
            if (!(n || a || b || d || u)) inside++;
        }
        if (near == 8 || left == 8 || right == 8 || down == 8 || up == 8) return false;
        if (inside > 0 || depth >= 4) return true;
        var mid = (box.min + box.max) / 2;
        for (int i = 0; i < 8; i++)
        {
            var lo = new Vector3((i & 1) == 0 ? box.min.X : mid.X, (i & 2) == 0 ? box.min.Y : mid.Y, (i & 4) == 0 ? box.min.Z : mid.Z);
            var hi = new Vector3((i & 1) == 0 ? mid.X : box.max.X, (i & 2) == 0 ? mid.Y : box.max.Y, (i & 4) == 0 ? mid.Z : box.max.Z);
            if (InFrustum(camera, (lo, hi), depth + 1)) return true;
        }
        return false;
    }
}
