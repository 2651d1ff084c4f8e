using System.Numerics;
using Keysmith.Engine;

namespace Keysmith.Core;

/// <summary>
/// Frames the main camera for each stage: glides to fixed anchors, trails the key being carried or
/// worked on, or leaves the camera alone. Its only stage change is handing the liquid table over to
/// mixing once the camera has arrived there.
/// </summary>
public sealed class CameraManager : Component
{
    static readonly Vector3 CarryOffset = new(-13.95f, 11.25f, 0f);
    static readonly Vector3 WorkOffset = new(-9.3f, 7.5f, 0f);
    const float KeyTurn = 4.5f;
    const float ResinTurn = 5.5f;
    const float Glide = 1f;
    const float ScreenGlide = 0.75f;

    public Transform paintPosition;
    public Transform pickPosition;
    public Transform fluidPosition;
    public Transform breakPosition;
    public Transform blowPosition;
    public Transform screenPosition;
    public Transform decalPosition;
    public float camSpeed;

    public Transform cam;
    public GameState lastSate = GameState.PickKey;
    public float t;
    public Vector3 lastCamPosition;
    public Quaternion lastCamRotation = Quaternion.Identity;
    public bool done;

    /// <summary>Share of the view's width a long key may span while followed.</summary>
    const float FollowWidthShare = 0.85f;
    /// <summary>Share of the view's smaller side a followed key spans at least.</summary>
    const float FollowKeyShare = 0.2f;
    Transform _measuredKey;
    float _keyHalfLength, _keyWidth;

    protected override void Start()
    {
        cam = Scene.MainCamera?.Transform;
        GameManager.Subscribe(ChangedGameState);
    }

    public void ResetPosAndRotation()
    {
        cam = Scene.MainCamera?.Transform;
        Capture();
    }

    public void ChangedGameState(GameState state)
    {
        switch (state)
        {
            case GameState.PickKey:
            case GameState.ReturnKey:
            case GameState.RemoveKeys:
            case GameState.ScreenDisplay:
                t = 0f;
                Capture();
                lastSate = state;
                break;
            case GameState.MovingKey:
            case GameState.CleanKey:
            case GameState.PaintKey:
                // Carry and work on a standard key are one continuous follow.
                if (lastSate is not (GameState.MovingKey or GameState.CleanKey or GameState.PaintKey)) t = 0f;
                lastSate = state;
                break;
            case GameState.ChoosColor:
            case GameState.DecalKey:
                t = 0f;
                lastSate = state;
                break;
            case GameState.MovingSpecKey:
                if (lastSate is not (GameState.MovingSpecKey or GameState.BreakingSpecKey)) t = 0f;
                lastSate = state;
                break;
            case GameState.MakeLiquid:
            case GameState.MovingLiquid:
                if (lastSate is not (GameState.MakeLiquid or GameState.MovingLiquid)) t = 0f;
                lastSate = state;
                break;
        }
    }

    protected override void Update()
    {
        if (cam == null) return;
        switch (GameManager.gameState)
        {
            case GameState.PickKey:
            case GameState.ReturnKey:
                GlideTo(pickPosition, Glide);
                break;
            case GameState.MovingKey:
                Follow(KeyTurn, CarryOffset);
                break;
            case GameState.CleanKey:
            case GameState.PaintKey:
                if (Follow(KeyTurn, WorkOffset)) Capture();
                break;
            case GameState.DecalKey:
                DecalGlide();
                break;
            case GameState.MovingSpecKey:
                if (Follow(ResinTurn, WorkOffset)) Capture();
                break;
            case GameState.MovingLiquid:
                if (GlideTo(fluidPosition, Glide))
                {
                    GameManager.ChangeGameState(GameState.MakeLiquid);
                    t = 1f;
                }
                break;
            case GameState.RemoveKeys:
                GlideTo(blowPosition, Glide);
                break;
            case GameState.ScreenDisplay:
                GlideTo(screenPosition, ScreenGlide);
                break;
        }
    }

    /// <summary>One glide frame; true on the frame that completes it (the pose is then captured and t is the span).</summary>
    bool GlideTo(Transform anchor, float span)
    {
        float f = t / span;
        cam.Position = Towards(lastCamPosition, anchor.Position, f);
        cam.Rotation = Turn(lastCamRotation, anchor.Rotation, f);
        if (t < span)
        {
            t += Time.DeltaTime;
            return false;
        }
        Capture();
        t = span;
        return true;
    }

    void DecalGlide()
    {
        if (t < 1f)
        {
            t += Time.DeltaTime;
            cam.Position = Towards(lastCamPosition, decalPosition.Position, t);
            cam.Rotation = Turn(lastCamRotation, decalPosition.Rotation, t);
        }
        else if (!done)
        {
            done = true;
            Capture();
            t = 1f;
        }
    }

    /// <summary>Turns towards and trails the selected key; false when there is no key to follow.</summary>
    bool Follow(float turn, Vector3 offset)
    {
        var key = KeyCapSelector.selectedKeyCap;
        if (key == null) return false;
        float dt = Time.DeltaTime;
        var p = cam.Position;
        var target = key.Position;
        var look = Rotation.LookRotation(target - p, Rotation.Up);
        cam.Rotation = Rotation.Slerp(cam.Rotation, look, camSpeed * turn * dt);
        cam.Position = p + (target + Fitted(offset, key) - p) * Mathf.Clamp01(camSpeed * dt);
        return true;
    }

    /// <summary>
    /// The follow offsets suit a short key in a portrait window; along the same line the camera comes
    /// in where the window's height would leave the key small, and backs off for a long key (the space
    /// bar in a portrait window) until its length fits across the view.
    /// </summary>
    Vector3 Fitted(Vector3 offset, Transform key)
    {
        if (key != _measuredKey)
        {
            _measuredKey = key;
            var mesh = key.GameObject.GetComponent<MeshRenderer>()?.Mesh;
            var scale = key.LocalScale;
            _keyHalfLength = mesh == null ? 0f : MathF.Max(mesh.BoundsSize.X * scale.X, mesh.BoundsSize.Z * scale.Z) / 2f;
            _keyWidth = mesh == null ? 0f : MathF.Min(mesh.BoundsSize.X * scale.X, mesh.BoundsSize.Z * scale.Z);
        }
        if (_keyHalfLength <= 0f || Scene.Screen.Height <= 0) return offset;
        float tanV = MathF.Tan((Scene.MainCamera?.FieldOfView ?? 60f) * 0.5f * Mathf.Deg2Rad);
        float aspect = Scene.Screen.Width / (float)Scene.Screen.Height;
        float length = offset.Length();
        // Near enough for the key to read in a landscape window (whose height is its smaller side),
        // then far enough for a long key's length to fit across.
        float wanted = MathF.Min(length, _keyWidth / (2f * tanV * FollowKeyShare * MathF.Min(1f, aspect)));
        wanted = MathF.Max(wanted, _keyHalfLength / (tanV * aspect * FollowWidthShare));
        return offset * (wanted / length);
    }

    void Capture()
    {
        if (cam == null) return;
        lastCamPosition = cam.Position;
        lastCamRotation = cam.Rotation;
    }

    // At the end of a glide the camera must sit on the anchor itself, not a rounding step beside it.
    static Vector3 Towards(Vector3 from, Vector3 to, float f) => f >= 1f ? to : from + (to - from) * Mathf.Clamp01(f);

    static Quaternion Turn(Quaternion from, Quaternion to, float f) => f >= 1f ? to : Rotation.Slerp(from, to, f);
}
