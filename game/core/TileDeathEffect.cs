using Engine.Mathematics;
using Engine.Pooling;
using Engine.Rendering;
using Engine.Scenes;

namespace Tarn.Core;

/// <summary>The pooled burst a dying tile leaves behind; it returns itself to its pool when its particles are gone.</summary>
public class TileDeathEffect : Component
{
    public ParticleBurst? burst;

    // The burst reads its colours when it plays, so one array per effect serves every death.
    private readonly Color[] _colors = new Color[2];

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

        _colors[0] = color;
        _colors[1] = Color.Lerp(color, Color.White, 0.5f);
        burst.Colors = _colors;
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
