using Engine.Mathematics;
using Engine.Pooling;
using Engine.Rendering;
using Engine.Scenes;

namespace Tarn.Core;

/// <summary>
/// The pooled burst a dying tile leaves behind, bigger for a stronger match; it returns itself to its pool when its
/// particles are gone.
/// </summary>
public class TileDeathEffect : Component
{
    public ParticleBurst? burst;

    /// <summary>
    /// The burst's particles, top speed and size for a tile of a line of three, four, five or more, and of two lines
    /// at once, as multiples of the burst's own settings.
    /// </summary>
    public float[] countScale = [1f, 1.5f, 2f, 2.5f];
    public float[] speedScale = [1f, 1.2f, 1.4f, 1.5f];
    public float[] sizeScale = [1f, 1.15f, 1.3f, 1.4f];

    // The burst reads its colours when it plays, so one array per effect serves every death.
    private readonly Color[] _colors = new Color[2];
    private int _count;
    private float _speed;
    private float _size;

    protected override void Awake()
    {
        burst ??= GetComponent<ParticleBurst>();
        if (burst is not null)
        {
            burst.OnFinished += OnBurstFinished;
            _count = burst.Count;
            _speed = burst.Speed;
            _size = burst.Size;
        }
    }

    public void Play(Color color) => Play(color, MatchStrength.Three);

    public void Play(Color color, MatchStrength strength)
    {
        if (burst is null)
        {
            ReturnToPool();
            return;
        }

        _colors[0] = color;
        _colors[1] = Color.Lerp(color, Color.White, 0.5f);
        burst.Colors = _colors;
        burst.Count = (int)MathF.Round(_count * Scale(countScale, strength));
        burst.Speed = _speed * Scale(speedScale, strength);
        burst.Size = _size * Scale(sizeScale, strength);
        burst.Play();
    }

    private static float Scale(float[] scales, MatchStrength strength)
    {
        var i = (int)strength;
        return scales.Length == 0 ? 1f : scales[Math.Clamp(i, 0, scales.Length - 1)];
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
