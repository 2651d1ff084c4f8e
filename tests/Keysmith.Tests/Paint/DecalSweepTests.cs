using System.Numerics;
using Keysmith.Catalogue;
using Keysmith.Core;
using Keysmith.Engine;

namespace Keysmith.Tests.Paint;

/// <summary>
/// A player who sprays back and forth over the key, row by row, reaches every authored part's goal
/// in a handful of rows, in either tool control: no stretch of the stencil lies out of the spray's
/// reach and the meter never stalls short of its goal.
/// </summary>
public class DecalSweepTests
{
    public static TheoryData<string, int, ToolControl> Parts()
    {
        var data = new TheoryData<string, int, ToolControl>();
        // A full-width stripe, a thin ring, a border along the far edges, small scattered dots, a bullseye's outer band.
        foreach (var (decal, part) in new[] { ("Candy Stripes", 0), ("Star Bright", 1), ("Thunder", 1), ("Sweetheart", 1), ("Target", 0) })
            foreach (var control in new[] { ToolControl.Follow, ToolControl.Drag })
                data.Add(decal, part, control);
        return data;
    }

    [Theory, MemberData(nameof(Parts))]
    public void Spraying_row_by_row_over_the_key_reaches_the_parts_goal(string decalName, int part, ToolControl control)
    {
        var stage = new DecalStage(control: control);
        var pools = UserManager.instance;
        var decal = pools.decals.Concat(pools.purchasableDecals).Concat(pools.proDecals).Single(d => d.name == decalName);
        // The part alone, so it is the first one the mold brings.
        var only = decal.partsData[part];
        stage.StartDecal(new DecalData
        {
            name = decal.name, bgColor = decal.bgColor, colors = new[] { only.color },
            parts = new Texture2D[1], partsData = new[] { only }, makePictures = decal.makePictures,
        });
        var guide = stage.Scene.FindObjectOfType<Keysmith.Paint.StageGuide>(true);
        var host = stage.Host;
        bool Done() => stage.Decal.canvas.ActiveSelf && guide.Progress >= 1f;

        var top = KeyTopOnScreen(stage);
        const int rows = 8;
        if (control == ToolControl.Follow)
        {
            // The pointer itself goes over the key: row by row across the key's top, as seen.
            for (int row = 0; row <= rows && !Done(); row++)
            {
                float y = top.Min.Y + (top.Max.Y - top.Min.Y) * row / rows;
                var a = new Vector2(top.Min.X, y);
                var b = new Vector2(top.Max.X, y);
                if (row % 2 == 1) (a, b) = (b, a);
                host.Press(a);
                for (int i = 1; i <= 30 && !Done(); i++)
                {
                    host.MovePointer(Vector2.Lerp(a, b, i / 30f));
                    host.Step();
                }
                host.Release();
            }
        }
        else
        {
            // Dragging moves the can by the pointer's movement: strokes over the can's whole reach.
            var centre = new Vector2(stage.Scene.Screen.Width / 2f, stage.Scene.Screen.Height * 0.8f);
            host.Sweep(centre, new Vector2(260, 200), rows, until: Done);
        }
        host.Step(2);
        Assert.True(Done(), $"{decalName} part {part} under {control}: the meter stopped at {guide.Progress:0.00} ({stage.Coverage.LastText} %)");
    }

    /// <summary>The screen box of the key's top face, a little inside its edges.</summary>
    static (Vector2 Min, Vector2 Max) KeyTopOnScreen(DecalStage stage)
    {
        var key = stage.Key;
        var mesh = key.GetComponent<MeshRenderer>().Mesh;
        var cam = stage.Scene.MainCamera;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (float x in new[] { mesh.BoundsMin.X, mesh.BoundsMax.X })
            foreach (float z in new[] { mesh.BoundsMin.Z, mesh.BoundsMax.Z })
            {
                var p = cam.WorldToScreenPoint(key.TransformPoint(new Vector3(x, mesh.BoundsMax.Y, z)));
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
        var inset = (max - min) * 0.08f;
        return (min + inset, max - inset);
    }
}

/// <summary>The next-part control, once it shows, leaves the key and the mold on it in view in every window shape.</summary>
public class NextPartPlacementTests
{
    [Theory, MemberData(nameof(Keysmith.Tests.UI.UiOverlapTests.Shapes), MemberType = typeof(Keysmith.Tests.UI.UiOverlapTests))]
    public void The_next_part_button_covers_neither_the_key_nor_the_mold(int width, int height)
    {
        var stage = new DecalStage(width: width, height: height);
        stage.StartDecal(DecalComtrollerTests.Decal("plain", Color.FromHex("#334455"), 0f));
        Assert.True(stage.Host.Until(() => stage.Decal.canvas.ActiveInHierarchy, 2f), "the next-part control never showed");
        // The side panel slides back in as the mold comes to rest.
        stage.Host.StepSeconds(1f);
        var button = stage.Scene.UI.GetScreenRect((Keysmith.Engine.UI.RectTransform)stage.Decal.canvas.Transform);
        foreach (var (what, renderer) in new[] { ("the key", stage.Key.GetComponent<MeshRenderer>()), ("the mold", stage.Stamp.moldMesh) })
        {
            var seen = Keysmith.Tests.UI.UiOverlapTests.OnScreen(stage.Scene, renderer.Transform, renderer.Mesh);
            bool covers = button.x < seen.xMax && seen.x < button.xMax && button.y < seen.yMax && seen.y < button.yMax;
            Assert.False(covers, $"{width}x{height}: the next-part button {button} covers {what} at {seen}");
        }
    }
}
