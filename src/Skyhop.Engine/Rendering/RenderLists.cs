using Skyhop.Engine.Core;

namespace Skyhop.Engine.Rendering;

/// <summary>
/// What a frame draws and animates: the cameras, and the sprite renderers, particle effects and
/// animators of active entities, each in creation order.
/// </summary>
internal sealed class RenderLists
{
    private readonly List<Camera> _cameras = new(2);
    private readonly ActiveList<SpriteRenderer> _renderers = new(512);
    // Room for a run's pools, where every pooled item or flower may carry an effect and an animator,
    // so that a run never grows these lists in play.
    private readonly ActiveList<ParticleEffect> _particles = new(256);
    private readonly ActiveList<Animator> _animators = new(256);

    public IReadOnlyList<SpriteRenderer> Renderers => _renderers.Items;

    public IReadOnlyList<ParticleEffect> ParticleEffects => _particles.Items;

    /// <summary>The active camera on an entity tagged "MainCamera", else the first active camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? fallback = null;
            for (int i = 0; i < _cameras.Count; i++)
            {
                Camera camera = _cameras[i];
                if (!camera.Entity.ActiveInHierarchy) continue;
                if (camera.Entity.Tag == "MainCamera") return camera;
                fallback ??= camera;
            }
            return fallback;
        }
    }

    public void Register(Camera camera) => _cameras.Add(camera);
    public void SetActive(SpriteRenderer renderer, bool active) => _renderers.Set(renderer, active);
    public void SetActive(ParticleEffect effect, bool active) => _particles.Set(effect, active);
    public void SetActive(Animator animator, bool active) => _animators.Set(animator, active);

    /// <summary>Moves every active animator and particle effect on by a frame.</summary>
    public void Advance(float dt, GameRandom random)
    {
        // An animator's state change may switch things on or off: walk the lists as they change.
        int walk = _animators.BeginWalk();
        while (_animators.Next(walk, out Animator? animator))
            if (animator.Entity.ActiveInHierarchy) animator.Advance(dt);
        walk = _particles.BeginWalk();
        while (_particles.Next(walk, out ParticleEffect? effect))
            if (effect.Entity.ActiveInHierarchy) effect.Advance(dt, random);
    }

    /// <summary>Forgets the cameras of destroyed entities.</summary>
    public void Compact() => _cameras.RemoveAll(static c => c.Entity.IsDestroyed);
}
