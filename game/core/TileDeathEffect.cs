using Engine.Mathematics;
using Engine.Pooling;
using Engine.Rendering;
using Engine.Scenes;

namespace Tarn.Core;

/// <summary>The pooled burst a dying tile leaves behind; it returns itself to its pool when its particles are gone.</summary>
public class TileDeathEffect : Component
{
    public ParticleBurst? burst;

    protected override void Awake()
    {
        burst ??= GetComponent<ParticleBurst>();
        if (burst is not null)
        {
            burst.OnFinished += OnBurstFinished;
        }
    }

    public void Play(Color color)
    {
        if (burst is null)
        {
            ReturnToPool();
            return;
        }

        burst.Colors = new[] { color, Color.Lerp(color, Color.White, 0.5f) };
        burst.Play();
    }

    private void OnBurstFinished(ParticleBurst finished) => ReturnToPool();

    private void ReturnToPool()
    {
        var pooled = GetComponent<PooledObject>();
        if (pooled is not null)
        {
            pooled.Despawn();
        }
        else
        {
            GameObject.SetActive(false);
        }
    }
}
