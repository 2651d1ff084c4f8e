using Keysmith.Engine;
using Keysmith.Engine.Audio;
using Keysmith.Engine.Effects;
using Keysmith.Engine.Rendering;
using Transform = Keysmith.Engine.Transform;

namespace Keysmith.Desktop;

/// <summary>
/// One walk over the active part of the scene per frame, collecting everything the host draws or
/// plays. Inactive subtrees are skipped whole; the lists are reused, so it allocates nothing.
/// </summary>
internal sealed class SceneWalk
{
    private readonly Stack<Transform> _stack = new();

    public readonly List<MeshRenderer> Meshes = new();
    public readonly List<SpriteRenderer> Sprites = new();
    public readonly List<ParticleSystem> Particles = new();
    public readonly List<Light> Lights = new();
    public readonly List<AudioSource> AudioSources = new();

    public void Collect(Scene scene)
    {
        Meshes.Clear();
        Sprites.Clear();
        Particles.Clear();
        Lights.Clear();
        AudioSources.Clear();
        _stack.Clear();
        IReadOnlyList<Transform> roots = scene.Roots;
        for (int i = roots.Count - 1; i >= 0; i--)
            _stack.Push(roots[i]);

        while (_stack.Count > 0)
        {
            Transform t = _stack.Pop();
            GameObject go = t.GameObject;
            if (go is null || !go.ActiveSelf || go.IsDestroyed)
                continue;
            for (int i = t.ChildCount - 1; i >= 0; i--)
                _stack.Push(t.GetChild(i));

            IReadOnlyList<Component> components = go.Components;
            for (int i = 0; i < components.Count; i++)
            {
                switch (components[i])
                {
                    case MeshRenderer { Enabled: true } m: Meshes.Add(m); break;
                    case SpriteRenderer { Enabled: true } s: Sprites.Add(s); break;
                    case ParticleSystem { Enabled: true } p: Particles.Add(p); break;
                    case Light { Enabled: true } l: Lights.Add(l); break;
                    // Disabled sources are collected too, so their sound is stopped.
                    case AudioSource a: AudioSources.Add(a); break;
                }
            }
        }
    }
}
