using System.Collections;
using System.Numerics;
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.Audio;
using Keysmith.Engine.Effects;

namespace Keysmith.Paint;

/// <summary>The spray can: the finger drags it over the mold while it sprays.</summary>
public class SprayController : Component
{
    public const float AsideDistance = 5f, AsideSeconds = 0.5f, AwaySeconds = 2.5f;

    public float sensitivity = 0.2f;
    /// <summary>Extra pace up the screen, where the can moves in depth and the camera sees it foreshortened.</summary>
    public float depthPace = 1f;
    public Vector2 corner1;
    public Vector2 corner2;
    public bool clmap;
    public ParticleSystem particles;
    public GameObject loop;
    public AudioSource source;
    public Vector3 lastPos;

    protected override void OnEnable()
    {
        particles.GameObject.SetActive(true);
        loop?.SetActive(true);
        Resume();
    }

    /// <summary>A finger still down when the can comes back sprays on, mist and hiss; otherwise the can waits quiet.</summary>
    void Resume()
    {
        if (Input.PrimaryHeld && !Input.PointerOverUI)
        {
            if (!particles.IsPlaying) particles.Play();
            if (source != null && !source.IsPlaying) source.Play();
        }
        else StopSpray();
    }

    protected override void Update()
    {
        if (!Input.PointerOverUI)
        {
            if (Input.PrimaryPressed)
            {
                source?.Play();
                particles.Play();
            }
            if (Input.PrimaryHeld)
            {
                if (ToolSteering.Follows(Scene)) FollowPointer();
                else
                {
                    float dx = Input.AxisX * sensitivity, dy = Input.AxisY * sensitivity * depthPace;
                    // Along the can's own axes, without the frame step: the can follows the finger one to one.
                    Transform.Position += Transform.TransformDirection(new Vector3(dy, 0, -dx));
                }
                Clamp();
            }
        }
        // A release over a button still stops the spray.
        if (Input.PrimaryReleased) StopSpray();
    }

    /// <summary>The nozzle, whose ray marks where the paint lands; set by the scene, the can itself without it.</summary>
    public Transform nozzle;
    /// <summary>What the pointer's ray passes through to find the mold (the can and its mist).</summary>
    public int toIgnore;

    /// <summary>
    /// Slides the can in its own plane so the nozzle's ray lands on the mold where the pointer shows it.
    /// A slide keeps the nozzle's direction, so the landing point moves with the can one to one. Off the
    /// mold the can stops where its spray last lands on the way to the pointer, and comes back with it.
    /// </summary>
    void FollowPointer()
    {
        if (!ToolSteering.PointerRay(Scene, out var ray)) return;
        var aim = nozzle ?? Transform;
        var slide = Transform.Parent != null ? Transform.Parent.Up : Vector3.UnitY;
        bool onMold = Scene.Physics.Raycast(ray, out var under, float.PositiveInfinity, ~toIgnore);
        Vector3 target;
        if (onMold) target = under.Point;
        else if (!ToolSteering.OnPlane(ray, _landed, slide, out target)) return;
        var nozzleRay = new Engine.Physics.Ray(aim.Position, aim.Forward);
        if (!ToolSteering.OnPlane(nozzleRay, target, slide, out var lands)) return;
        var gap = target - lands;
        gap -= slide * Vector3.Dot(gap, slide);
        var from = Transform.Position;
        bool wasOn = NozzleHits();
        Transform.Position = from + gap;
        // Clamped before the glide, so the can heads for a reachable place and never presses on an edge.
        Clamp();
        var to = Transform.Position;
        if (!onMold && wasOn && !NozzleHits())
        {
            var inside = from;
            for (int i = 0; i < 8; i++)
            {
                Transform.Position = (inside + to) * 0.5f;
                if (NozzleHits()) inside = Transform.Position;
                else to = Transform.Position;
            }
            to = inside;
        }
        Transform.Position = from + (to - from) * ToolSteering.Glide(Time.DeltaTime);
    }

    // Where the spray last landed: the height the pointer is read at off the mold.
    Vector3 _landed;

    bool NozzleHits()
    {
        var aim = nozzle ?? Transform;
        if (!Scene.Physics.Raycast(new Engine.Physics.Ray(aim.Position, aim.Forward), out var hit, float.PositiveInfinity, ~toIgnore)) return false;
        _landed = hit.Point;
        return true;
    }

    void StopSpray()
    {
        particles.Stop();
        source?.Stop();
    }

    /// <summary>Holds the can inside its rectangle; the lower bounds are applied last, so they win.</summary>
    public void Clamp()
    {
        if (!clmap) return;
        var p = Transform.LocalPosition;
        float x = RectangleClamp.Axis(p.X, corner1.X, corner2.X);
        float z = RectangleClamp.Axis(p.Z, corner1.Y, corner2.Y);
        Transform.LocalPosition = new Vector3(x, p.Y, z);
    }

    /// <summary>Moves the can aside while the mold folds, and brings it back when the mold is down again.</summary>
    public void WaitForSwitch()
    {
        StopSpray();
        lastPos = Transform.Position;
        Scene.Tweens.Move(Transform, lastPos + AsideDistance * Rotation.Right, AsideSeconds);
        StartSequence(Wait());
    }

    IEnumerator Wait()
    {
        yield return new WaitForSeconds(AwaySeconds);
        Scene.Tweens.Move(Transform, lastPos, AsideSeconds);
        particles.GameObject.SetActive(true);
        if (Enabled) Resume();
    }
}
