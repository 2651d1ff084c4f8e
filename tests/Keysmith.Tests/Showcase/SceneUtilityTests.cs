/*
 * Tries LookAtCam, RestartPosOnEnable and EnvironmentButtons in a scene that the tests load and
 * step by hand. xUnit creates the class anew for each test, so the constructor gives every one a
 * fresh scene with a 540 by 960 screen and a camera looking at the origin. Child and Prop build
 * the objects, which are set up before Load where start-up matters, and Click aims the pointer
 * through that same camera.
 */
using System.Numerics;
using Keysmith.Engine;
using Keysmith.Engine.Animation;
using Keysmith.Engine.Diagnostics;
using Keysmith.Engine.Physics;
using Keysmith.Engine.Rendering;
using Keysmith.Showcase;

namespace Keysmith.Tests.Showcase;

/// <summary>The small scene utilities, each in a bare scene with a camera.</summary>
public class SceneUtilityTests
{
    readonly Scene _scene = new(SceneServices.InMemory(1));
    readonly Transform _cam;

    public SceneUtilityTests()
    {
        _scene.Screen.SetSize(540, 960);
        var cam = _scene.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        _cam = cam.Transform;
        _cam.Position = new Vector3(-20, 10, 0);
        _cam.LookAt(Vector3.Zero);
    }

    /// <summary>Moves the camera in its update, as the camera director does during a glide.</summary>
    sealed class Glide : Component
    {
        /// <summary>
        /// Moves in Update, so a component that aimed at the camera before this ran would be 3
        /// units behind at the end of the frame.
        /// </summary>
        protected override void Update() => Transform.Position += new Vector3(0, 0, 3);
    }

    static Transform Child(Scene scene, string name, Transform parent, Vector3 at)
    {
        var t = scene.CreateObject(name, parent).Transform;
        // Set through Position after parenting, so the given point is in world space wherever the
        // parent stands.
        t.Position = at;
        return t;
    }

    [Fact]
    public void LookAtCam_turns_the_first_child_of_each_child_towards_the_camera_even_while_it_glides()
    {
        var holder = _scene.CreateObject("Hints");
        var pictures = new List<Transform>();
        for (int i = 0; i < 3; i++)
        {
            var item = Child(_scene, "Item " + i, holder.Transform, new Vector3(0, 0, i * 4 - 4));
            pictures.Add(Child(_scene, "Picture", item, item.Position + new Vector3(0, 1, 0)));
            // A second child, which must stay out of the sprites list because only the first child
            // of each item counts.
            Child(_scene, "Other", item, item.Position);
        }
        var look = holder.AddComponent<LookAtCam>();
        _cam.GameObject.AddComponent<Glide>();
        _scene.Load();
        _scene.Step(1 / 60f);
        // Added after the first frame; the list compared below must still hold just the three
        // earlier pictures.
        Child(_scene, "Late", Child(_scene, "Late item", holder.Transform, Vector3.Zero), Vector3.Zero);
        _scene.Step(1 / 60f);

        Assert.Equal(pictures, look.sprites);
        foreach (var p in pictures)
        {
            // Uses the camera's place after the step. Aiming at its place one frame earlier would
            // be off by more than 6 degrees, while 0.9999 allows less than one.
            var toCam = Vector3.Normalize(_cam.Position - p.Position);
            Assert.True(Vector3.Dot(p.Forward, toCam) > 0.9999f, $"{p.Parent.Name} looks {p.Forward}, not at {toCam}");
        }
    }

    [Fact]
    public void RestartPosOnEnable_puts_its_items_back_and_dims_them_each_time_it_shows()
    {
        var holder = _scene.CreateObject("Hints");
        var items = new Transform[2];
        var sprites = new SpriteRenderer[2];
        for (int i = 0; i < 2; i++)
        {
            items[i] = Child(_scene, "Item " + i, holder.Transform, new Vector3(i, 2, 0));
            sprites[i] = _scene.CreateObject("Picture", items[i]).AddComponent<SpriteRenderer>();
        }
        var reset = holder.AddComponent<RestartPosOnEnable>();
        reset.transforms = items;
        _scene.Load();
        // The first showing at Load already dims the sprites, before anything has been switched
        // off and on.
        Assert.Equal(RestartPosOnEnable.Dimmed, sprites[1].Color);

        // Both the position and the colour are spoiled first, so the checks after the off and on
        // can only pass if the component restores them.
        items[0].Position = new Vector3(9, 9, 9);
        sprites[0].Color = Color.White;
        holder.SetActive(false);
        holder.SetActive(true);
        Assert.Equal(new Vector3(0, 2, 0), items[0].Position);
        Assert.Equal(new Color(1, 1, 1, 0.4f), sprites[0].Color);

        // Nothing to reset is fine too.
        var empty = _scene.CreateObject("Empty").AddComponent<RestartPosOnEnable>();
        // No transforms were assigned here, so showing it again must neither throw nor record any
        // positions.
        empty.GameObject.SetActive(false);
        empty.GameObject.SetActive(true);
        Assert.Empty(empty.ogPositions);
    }

    /// <summary>
    /// Builds a prop with a clip and, unless told otherwise, a clickable child whose box reaches
    /// one unit to each side. EnvironmentButtons is added last, when the player and the button
    /// already exist.
    /// </summary>
    EnvironmentButtons Prop(string name, Vector3 at, bool withButton = true)
    {
        var prop = _scene.CreateObject(name);
        prop.Transform.Position = at;
        var anim = prop.AddComponent<AnimationPlayer>();
        // The curve runs to time 1, far beyond the two frames of 1/60 that Click steps, so a
        // started clip is still playing when the test looks.
        anim.AddClip(new AnimationClip("Nod").Add(AnimatedProperty.LocalEulerZ, AnimationCurve.Linear(0, 0, 1, 20)));
        if (withButton)
        {
            var button = _scene.CreateObject("Button", prop.Transform);
            button.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
            button.AddComponent<SpriteRenderer>();
            button.AddComponent<ClickableSprite>();
        }
        return prop.AddComponent<EnvironmentButtons>();
    }

    /// <summary>
    /// Presses and releases at the screen point of a world position, with a frame stepped after
    /// each, so that the scene sees the button go down and come up as separate changes.
    /// </summary>
    void Click(Vector3 world)
    {
        var p = _scene.MainCamera.WorldToScreenPoint(world);
        _scene.Input.SetPointer(new Vector2(p.X, p.Y), true, false);
        _scene.Step(1 / 60f);
        _scene.Input.SetPointer(new Vector2(p.X, p.Y), false, false);
        _scene.Step(1 / 60f);
    }

    [Fact]
    public void EnvironmentButtons_plays_the_default_clip_of_the_clicked_prop_only()
    {
        var near = Prop("Cat", new Vector3(0, 0, -5));
        var other = Prop("Lamp", new Vector3(0, 0, 5));
        var broken = Prop("Plant", new Vector3(0, 0, 20), withButton: false);
        _scene.Load();
        // The prop without a button must report itself by name, and the other props must still
        // work after that.
        Assert.Contains(((MemoryLog)_scene.Log).Errors, e => e.Contains("Plant"));

        // This point is clear of the boxes, as Lamp's ends at z = 6 and Plant has none, so no clip
        // may start.
        Click(new Vector3(0, 0, 12));
        Assert.False(near.GetComponent<AnimationPlayer>().IsPlaying);

        Click(near.Transform.Position);
        Assert.True(near.GetComponent<AnimationPlayer>().IsPlayingClip("Nod"));
        Assert.False(other.GetComponent<AnimationPlayer>().IsPlaying);
        Assert.False(broken.GetComponent<AnimationPlayer>().IsPlaying);
    }
}
