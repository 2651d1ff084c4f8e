/*
 * Builds small scenes in code for checking what the renderer draws, along with the meshes and
 * moving parts they need. Build and BuildResinTable both start from Stage, which sets the screen
 * size and camera, then add their objects and finish with Load, so a caller gets a scene ready to
 * run. Wobble and Blower act from Update on frame numbers rather than on time, so a test can tell
 * from a frame's index what the keys were doing. PixelAt is for afterwards: it takes a finished
 * screenshot and the camera and finds where a world point landed.
 */
using System.Numerics;
using Keysmith.Engine;
using Keysmith.Engine.Effects;
using Keysmith.Engine.Rendering;
using Keysmith.Engine.UI;
using Keysmith.Content;
using Keysmith.Content.Meshes;

namespace Keysmith.Tests.Desktop;

/// <summary>A small lit board of keys, built only for the renderer's own checks.</summary>
internal static class RenderFixture
{
    /// <summary>
    /// Tests find a key from its index as row * Columns + col, and the colour ramp in Build divides
    /// by 99, so changing either size means changing that divisor too.
    /// </summary>
    public const int Columns = 10;
    public const int Rows = 10;
    /// <summary>
    /// Matches the name Build gives the key at row 0, column 0, the one that moveOneKey sets
    /// wobbling.
    /// </summary>
    public const string MovingKeyName = "Key 0,0";

    /// <summary>Moves its object a little every frame, as a key being worked on would.</summary>
    internal sealed class Wobble : Component
    {
        /// <summary>
        /// The steps add up, but the sine reverses them about every 21 frames, so the key drifts by
        /// less than 0.07 in all. A single step is at most 0.01, which is still a change of
        /// position that the renderer has to notice.
        /// </summary>
        protected override void Update() =>
            Transform.LocalPosition += new Vector3(0, MathF.Sin(Time.FrameCount * 0.3f) * 0.01f, 0);
    }

    /// <summary>
    /// Blows every key off the board on <see cref="BlowFrame"/>, tumbling, leaves them there long
    /// enough to come to rest, and drops them back one a frame from <see cref="ReturnFrame"/>, each
    /// put exactly where it was.
    /// </summary>
    internal sealed class Blower : Component
    {
        /// <summary>
        /// Counting SettleFrames in keeps the wait longer than the batcher's settling time,
        /// whatever that is set to. The extra 15 frames leave a stretch in which the keys are at
        /// rest off the board and can be checked there.
        /// </summary>
        public const int BlowFrame = 30, ReturnFrame = BlowFrame + Keysmith.Desktop.Rendering.StaticBatcher.SettleFrames + 15;
        public List<Transform> Keys = new();
        /// <summary>
        /// Filled in the order of Keys on BlowFrame, so one index serves both lists. It is empty
        /// until then, which also keeps the return step idle.
        /// </summary>
        readonly List<Vector3> _home = new();

        protected override void Update()
        {
            int frame = Time.FrameCount;
            if (frame == BlowFrame)
            {
                foreach (Transform k in Keys)
                {
                    _home.Add(k.Position);
                    // 55 units sideways is well past the desk, which ends 8 units from the centre,
                    // so an emptied slot has nothing but desk behind it.
                    k.Position += new Vector3(55, 3, 0);
                    k.LocalEulerAngles = new Vector3(40, 0, 25);
                }
            }
            // Key 0 returns on ReturnFrame itself and key 25 on ReturnFrame + 25. Before that i is
            // negative, and after the last key it reaches the list's count, so nothing moves.
            int i = frame - ReturnFrame;
            if (i >= 0 && i < _home.Count)
            {
                Keys[i].Position = _home[i];
                // Zero is the right angle to restore because Build never turns a key.
                Keys[i].LocalEulerAngles = Vector3.Zero;
            }
        }
    }

    /// <param name="castKeys">How many keys (from the first) are cast resin rather than painted.</param>
    /// <param name="blowAway">Adds a <see cref="Blower"/> that takes every key off the board and back.</param>
    public static Scene Build(int width, int height, bool moveOneKey, int castKeys = 0, bool blowAway = false)
    {
        Scene scene = Stage(width, height, new Vector3(0, 14, -9), Vector3.Zero, new Color(0.1f, 0.1f, 0.12f));

        var desk = scene.CreateObject("Desk");
        desk.AddComponent<MeshRenderer>().SharedMaterial = new Material("Desk") { Color = new Color(0.45f, 0.3f, 0.2f) };
        desk.GetComponent<MeshRenderer>().Mesh = Box(new Vector3(16, 0.2f, 16));
        // The box is 0.2 thick, so its top lies at y = -0.5. The keys reach down to -0.25 and
        // float just above it.
        desk.Transform.Position = new Vector3(0, -0.6f, 0);

        var legend = new Texture2D(16, 16, Color.White, "Legend");
        // Draws a dark plus sign, with arms covering texels 4 to 11 and crossing at (8, 8).
        for (int i = 4; i < 12; i++)
        {
            legend.SetPixel(i, 8, new Color32(30, 30, 30, 255));
            legend.SetPixel(8, i, new Color32(30, 30, 30, 255));
        }
        var keyMaterial = new Material("Key") { MainTexture = legend };
        Mesh keyMesh = Box(new Vector3(0.9f, 0.5f, 0.9f));
        var keys = new List<Transform>();
        for (int row = 0; row < Rows; row++)
        for (int col = 0; col < Columns; col++)
        {
            var key = scene.CreateObject($"Key {row},{col}");
            // Centres the grid on the origin with one unit between keys: column 0 sits at 0 - 5 +
            // 0.5 = -4.5 and column 9 at 4.5. A key is 0.9 wide, which leaves a gap of 0.1.
            key.Transform.Position = new Vector3(col - Columns / 2f + 0.5f, 0, row - Rows / 2f + 0.5f);
            var r = key.AddComponent<MeshRenderer>();
            r.Mesh = keyMesh;
            r.SharedMaterial = keyMaterial;
            // The tint runs from warm at key 0 (0 / 99) to cool at key 99 (99 / 99), so a picture
            // that is flipped or misplaced can be told by its colours.
            r.Material.Color = Color.Lerp(new Color(0.9f, 0.4f, 0.3f), new Color(0.3f, 0.6f, 0.95f), (row * Columns + col) / 99f);
            r.Batchable = true;
            // Counts along the rows, so castKeys = 20 turns rows 0 and 1 to resin. This comes
            // after the painted material is set because it replaces it, tint included. Green rises
            // with the column from 0.35 to 0.62, so the cast keys differ in colour as well.
            if (row * Columns + col < castKeys)
            {
                r.SharedMaterial = new Material("Cast", "Resin") { Transparent = true };
                r.Material.Color = new Color(0.95f, 0.35f + 0.03f * col, 0.2f, 0.4f);
            }
            if (moveOneKey && row == 0 && col == 0)
                key.AddComponent<Wobble>();
            keys.Add(key.Transform);
        }
        // The list is in row order, so the keys come back row by row: index 25 is row 2, column 5.
        if (blowAway)
            scene.CreateObject("Blower").AddComponent<Blower>().Keys = keys;

        var glass = scene.CreateObject("Glass");
        glass.AddComponent<MeshRenderer>().SharedMaterial = new Material("Glass") { Color = new Color(0.6f, 0.9f, 1f, 0.4f), Transparent = true };
        glass.GetComponent<MeshRenderer>().Mesh = Box(new Vector3(3, 3, 0.1f));
        glass.Transform.Position = new Vector3(0, 1.5f, -3);

        var sprite = scene.CreateObject("Marker");
        var sr = sprite.AddComponent<SpriteRenderer>();
        sr.Color = new Color(1f, 0.85f, 0.2f, 0.9f);
        sr.Size = new Vector2(1.2f, 1.2f);
        sr.Billboard = true;
        sprite.Transform.Position = new Vector3(3, 1.5f, -2);

        var sparks = scene.CreateObject("Sparks");
        sparks.Transform.Position = new Vector3(-3, 0.5f, -2);
        // The target is straight above the emitter's own position, which turns its forward
        // direction upwards.
        sparks.Transform.LookAt(new Vector3(-3, 5, -2));
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.StartColor = new Color(0.5f, 1f, 0.6f, 1f);
        ps.StartSize = 0.4f;
        ps.EmissionRate = 60f;

        var canvas = scene.CreateUIObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = scene.CreateUIObject("Panel", canvas.Transform);
        ((RectTransform)panel.Transform).Place(new Vector2(0.5f, 1f), new Vector2(440, 120), new Vector2(0, -90));
        panel.AddComponent<Image>().Color = new Color(0.1f, 0.1f, 0.1f, 0.8f);
        var label = scene.CreateUIObject("Title", panel.Transform);
        ((RectTransform)label.Transform).Stretch();
        var text = label.AddComponent<Label>();
        text.Text = "Keysmith 123";
        text.FontSize = 48;

        // Load comes once every object and component is in place, and the particles are started
        // only after it.
        scene.Load();
        ps.Play();
        return scene;
    }

    /// <summary>
    /// A cast key (resin over a striped base with an ornament inside) beside a painted key, and a
    /// cup of liquid with its dye half stirred in: what the resin workshop's two shaders must show.
    /// </summary>
    public static Scene BuildResinTable(int width, int height, float mix = 0.5f, Color? resin = null)
    {
        Scene scene = Stage(width, height, new Vector3(0, 6.5f, -7.5f), new Vector3(0, 0.2f, 0), new Color(0.16f, 0.14f, 0.13f));

        Solid(scene, "Desk", Box(new Vector3(20, 0.2f, 20)), new Vector3(0, -0.95f, 0), new Material("Desk") { Color = new Color(0.52f, 0.36f, 0.24f) });

        Mesh cap = KeycapMesh.Build(new KeyShape(1, 1));
        var stripes = new Texture2D(64, 64, "Stripes");
        // Diagonal bands 8 texels wide: x + y = 7 gives band 0, which is light, and x + y = 8
        // gives band 1, which is dark. The pattern makes it easy to see whether the base shows
        // through the resin.
        for (int y = 0; y < 64; y++)
        for (int x = 0; x < 64; x++)
            stripes.SetPixel(x, y, ((x + y) / 8 & 1) == 0 ? new Color32(245, 240, 230, 255) : new Color32(40, 40, 60, 255));
        // Without a resin argument the key is blue with an alpha of 0.4, so what lies inside it
        // can show.
        var castKey = Solid(scene, "Cast Key", cap, new Vector3(-1.6f, 0, 0),
            new Material("Resin", "Resin") { Color = resin ?? new Color(0.1f, 0.55f, 1f, 0.4f), Transparent = true });
        // The base and ornament are children of this key, so their sizes and offsets below are
        // multiplied by 1.5 as well: the base's -0.42 becomes -0.63.
        castKey.Transform.LocalScale = new Vector3(1.5f);
        Solid(scene, "Key Base", Box(new Vector3(1.5f, 0.12f, 1.5f)), new Vector3(0, -0.42f, 0),
            new Material("Base") { MainTexture = stripes }, castKey.Transform);
        var ornament = Solid(scene, "Ornament", Box(new Vector3(0.55f, 0.55f, 0.55f)), new Vector3(0, 0.02f, 0),
            new Material("Ornament") { Color = new Color(1f, 0.78f, 0.2f) }, castKey.Transform);
        ornament.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.6f, 0.3f);

        Solid(scene, "Painted Key", cap, new Vector3(1.6f, 0, 2.6f), new Material("Painted") { Color = new Color(0.85f, 0.3f, 0.35f) })
            .Transform.LocalScale = new Vector3(1.5f);

        var cup = Solid(scene, "Cup", SetMeshes.Stand(1.0f, 1.6f), new Vector3(1.9f, 0.7f, -0.6f),
            new Material("Cup Glass") { Color = new Color(0.85f, 0.92f, 1f, 0.18f), Transparent = true });
        var liquid = new Material("Liquid", "Liquid") { Color = new Color(0.95f, 0.9f, 0.75f), Transparent = true };
        liquid.SetColor("_NextColor", new Color(0.9f, 0.15f, 0.45f));
        liquid.SetFloat("_Trans", 0.11f);
        // The caller's value goes to the shader as given, with no clamping here.
        liquid.SetFloat("_Mix", mix);
        // Parented to the cup, so its offset is measured from the cup's centre and it follows if
        // the cup is moved.
        Solid(scene, "Liquid", SetMeshes.Stand(0.88f, 1.3f), new Vector3(0, -0.2f, 0), liquid, cup.Transform);

        scene.Load();
        return scene;
    }

    /// <summary>The pixel of a screenshot where the camera saw a world point.</summary>
    public static Color32 PixelAt(Texture2D frame, Camera camera, Vector3 world)
    {
        // The screenshot must be the size of the scene's screen, since the point is used as a
        // pixel position without scaling. The fraction is dropped, and the point must be in view
        // because no bounds are checked here.
        Vector3 p = camera.WorldToScreenPoint(world);
        return frame.GetPixel((int)p.X, (int)p.Y);
    }

    /// <summary>An empty scene of the window's size with its main camera at <paramref name="eye"/>, looking at <paramref name="target"/>.</summary>
    public static Scene Stage(int width, int height, Vector3 eye, Vector3 target, Color background)
    {
        var scene = new Scene(SceneServices.InMemory(1));
        scene.Screen.SetSize(width, height);
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>().BackgroundColor = background;
        // The position has to be set before LookAt, which works out the direction from where the
        // camera stands.
        cam.Transform.Position = eye;
        cam.Transform.LookAt(target);
        return scene;
    }

    /// <summary>
    /// The position is local to the parent, or a world position when there is none. Batchable is
    /// left alone here; Build sets it itself for its keys.
    /// </summary>
    public static GameObject Solid(Scene scene, string name, Mesh mesh, Vector3 position, Material material, Transform parent = null)
    {
        var go = scene.CreateObject(name, parent);
        go.Transform.LocalPosition = position;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return go;
    }

    /// <summary>An axis-aligned box with flat faces, fronts wound clockwise as the engine expects.</summary>
    public static Mesh Box(Vector3 size)
    {
        Vector3 h = size * 0.5f;
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (Vector3 n in axes)
        {
            // The face's first edge direction must not be parallel to its normal, or the cross
            // product below would be zero. Top and bottom faces therefore use X and the others Y.
            Vector3 u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            Vector3 v = Vector3.Cross(n, u);
            // Each face gets four vertices of its own, 24 in all, because corners shared between
            // faces could not hold a separate flat normal for each.
            int b = verts.Count;
            Vector2[] corners = [new(-1, -1), new(1, -1), new(1, 1), new(-1, 1)];
            foreach (Vector2 c in corners)
            {
                // Scales each axis by its half size. For the +X face, u is Y and v is Z, so corner
                // (-1, -1) becomes (h.X, -h.Y, -h.Z).
                verts.Add((n + u * c.X + v * c.Y) * h);
                normals.Add(n);
                // Maps the corner range -1 to 1 onto 0 to 1, so every face shows the whole
                // texture.
                uvs.Add((c + Vector2.One) * 0.5f);
            }
            // Two triangles sharing the diagonal from b to b + 2. On the +X face of a box with
            // positive sizes the dot product below is 4 * h.Y * h.Z, so this order stands.
            int[] quad = [b, b + 1, b + 2, b, b + 2, b + 3];
            // Keep whichever winding makes (b - a) x (c - a) point out of the face.
            if (Vector3.Dot(Vector3.Cross(verts[b + 1] - verts[b], verts[b + 2] - verts[b]), n) < 0)
                quad = [b, b + 2, b + 1, b, b + 3, b + 2];
            tris.AddRange(quad);
        }
        var mesh = new Mesh
        {
            Name = "Box",
            Vertices = verts.ToArray(),
            Normals = normals.ToArray(),
            UV = uvs.ToArray(),
            Triangles = tris.ToArray(),
        };
        mesh.MarkChanged();
        return mesh;
    }
}
