using System.Numerics;
using Engine.Diagnostics;
using Engine.Mathematics;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tweening;

namespace Tarn.Core;

/// <summary>
/// One piece of a board: found by the puzzle through its 2D box collider, it shrinks away when it dies and its
/// highlight flashes when the player swaps it. A dead tile is never reused.
/// </summary>
public class Tile : Component
{
    private const float RefuseDuration = 0.4f;

    public ShapeRenderer? meshRenderer;
    public SpriteRenderer? spriteRenderer;
    public SpriteRenderer? selectObject;
    public ParticleBurst? dieParticle;
    public BoxCollider2D? boxCollider2D;
    public GameObject? body;
    public TileType tileType = TileType.Tile1;

    /// <summary>The flash over a tile whose swap makes no line, under a white cross.</summary>
    public Color refuseColor = new(0.95f, 0.16f, 0.2f, 0.7f);

    /// <summary>How far the tile's look swings from side to side when its swap is refused, in world units.</summary>
    public float refuseShake = 0.13f;

    private Vector3 _bodyRest;
    private Vector3 _highlightRest;

    public bool IsMoving { get; private set; }

    public bool IsAlive { get; private set; } = true;

    public TileData? TileData { get; private set; }

    /// <summary>The match the tile died in, which sizes its burst; a tile that dies otherwise bursts as in a line of three.</summary>
    public MatchStrength DeathStrength { get; private set; }

    /// <summary>The type of the tile's data (the designer's type when the catalogue had none for it).</summary>
    public TileType TileType => TileData?.TileType ?? tileType;

    protected override void Awake()
    {
        _bodyRest = body?.Transform.LocalPosition ?? Vector3.Zero;
        _highlightRest = selectObject?.Transform.LocalPosition ?? Vector3.Zero;
        var catalogue = TileManager.Instance;
        if (catalogue is null || !catalogue.IsLive)
        {
            Log.Error($"Tile {Name} was created before the tile catalogue; it keeps no data");
            return;
        }

        if (catalogue.Tiles.TryGetValue(tileType, out var data))
        {
            TileData = data;
        }
        else
        {
            Log.Error($"The tile catalogue has no data for {tileType} (tile {Name})");
        }
    }

    protected override void OnDisable()
    {
        if (body is not null)
        {
            Tween.Kill(body.Transform);
        }
    }

    public void SetIsMoving(bool move) => IsMoving = move;

    /// <summary>
    /// Starts the death: no query finds the tile from now on; returns the 0.2 s shrink, already running. The shrink
    /// is recyclable: keep it only to put it in a sequence, or keep its handle.
    /// </summary>
    public Tweener Die()
    {
        IsAlive = false;
        if (boxCollider2D is not null)
        {
            boxCollider2D.Enabled = false;
        }

        var target = body?.Transform ?? Transform;
        return Tween.Scale(target, Vector3.Zero, PuzzleTimings.DeathDuration).SetEase(Ease.InBack).SetRecyclable().OnComplete(static t => t.Died(), this);
    }

    /// <summary>Starts the death as <see cref="Die()"/> does, in a match of <paramref name="strength"/>.</summary>
    public Tweener Die(MatchStrength strength)
    {
        DeathStrength = strength;
        return Die();
    }

    /// <summary>
    /// Shows that the tile's swap makes no line: its look shakes from side to side and the highlight flashes red under
    /// a white cross for 0.4 s. Only the body and the highlight move; the tile itself stays where the swap puts it.
    /// </summary>
    public void Refuse()
    {
        var shake = new Vector3(refuseShake, 0f, 0f);
        if (body is not null)
        {
            Tween.PunchPosition(body.Transform, shake, RefuseDuration, 6, 0.6f).SetRecyclable();
        }

        if (selectObject is null)
        {
            return;
        }

        // The swap's white flash is still fading out; the red one takes over from it.
        Tween.Kill(selectObject);
        selectObject.Symbol = VectorShape.Cross;
        selectObject.SymbolScale = 0.5f;
        Tween.PunchPosition(selectObject.Transform, shake, RefuseDuration, 6, 0.6f).SetRecyclable();
        Tween.Color(selectObject, static s => s.Color, static (s, c) => Tint(s, c), refuseColor, 0.06f).SetRecyclable()
            .OnComplete(static s => RefuseFade(s), selectObject);
    }

    private static void Tint(SpriteRenderer highlight, Color c)
    {
        highlight.Color = c;
        highlight.SymbolColor = new Color(1f, 1f, 1f, c.A);
    }

    private static void RefuseFade(SpriteRenderer highlight) =>
        Tween.Color(highlight, static s => s.Color, static (s, c) => Tint(s, c), Color.Clear, RefuseDuration - 0.06f).SetEase(Ease.InQuad).SetRecyclable()
            .OnComplete(static s => s.Symbol = null, highlight);

    /// <summary>Flashes the selection highlight to white and back to transparent, 0.2 s each way.</summary>
    public void Select()
    {
        if (selectObject is null)
        {
            return;
        }

        // Static accessors and a state-passing completion: a flash allocates nothing, and a tile carries no delegates.
        Tween.Color(selectObject, static s => s.Color, static (s, c) => s.Color = c, Color.White, 0.2f).SetRecyclable()
            .OnComplete(static s => FlashBack(s), selectObject);
    }

    private static void FlashBack(SpriteRenderer highlight) =>
        Tween.Color(highlight, static s => s.Color, static (s, c) => s.Color = c, Color.Clear, 0.2f).SetRecyclable();

    /// <summary>Where the tile stands and whether it lives, as <see cref="Restore"/> takes it back.</summary>
    internal TileMoment Save() => new(this, Transform.LocalPosition, GameObject.ActiveSelf, IsAlive, body?.Transform.LocalScale ?? Vector3.One);

    /// <summary>
    /// Puts the tile back as it was saved: on its cell, alive or dead, shown or gone, at rest and unlit, with none of
    /// its animations (a swap, a fall, a death, a flash) left running.
    /// </summary>
    internal void Restore(in TileMoment moment)
    {
        Tween.Kill(Transform);
        if (body is not null)
        {
            Tween.Kill(body.Transform);
            body.Transform.LocalScale = moment.BodyScale;
            body.Transform.LocalPosition = _bodyRest;
        }

        if (selectObject is not null)
        {
            // A flash or a refusal's shake and cross still playing is only a look: the tile comes back plain.
            Tween.Kill(selectObject);
            Tween.Kill(selectObject.Transform);
            selectObject.Color = Color.Clear;
            selectObject.Symbol = null;
            selectObject.Transform.LocalPosition = _highlightRest;
        }

        Transform.LocalPosition = moment.LocalPosition;
        IsMoving = false;
        IsAlive = moment.IsAlive;
        if (boxCollider2D is not null)
        {
            boxCollider2D.Enabled = moment.IsAlive;
        }

        GameObject.SetActive(moment.IsActive);
    }

    private void Died()
    {
        GameObject.SetActive(false);
        TileManager.Instance?.TileDie(this);
    }
}
