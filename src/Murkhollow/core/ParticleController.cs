using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>A one-shot effect: restarts its particle systems when handed out and ends itself after its duration.</summary>
public class ParticleController : BehaviourEx
{
    public ParticleSystem[] particles = Array.Empty<ParticleSystem>();

    /// <summary>Seconds the effect lives.</summary>
    public float duration = 1f;

    private float _timer;

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        _timer = 0f;
        if (particles == null)
        {
            return;
        }

        foreach (var p in particles)
        {
            if (p == null)
            {
                continue;
            }

            p.Stop();
            p.Clear();
            p.Play();
        }
    }

    public override void LocalUpdate(float deltaTime)
    {
        base.LocalUpdate(deltaTime);
        _timer += deltaTime;
        if (duration <= _timer)
        {
            RecycleOrDestroy();
        }
    }
}
