using System.Numerics;
using Stackway.Engine.Audio;
using Stackway.Engine.Scenes;
using Stackway.Engine.UI;
using Time = Stackway.Engine.Timing.Time;

namespace Stackway.Shop;

/// <summary>A burst of stars over the interface; each star's flight comes from the star template.</summary>
public sealed class StarParty : Component
{
    public int amount = 20;
    public Template? star;
    /// <summary>Where the stars go; the party's own object when null.</summary>
    public Transform? parentTRN;
    public float size = 1f;
    public bool playOnEnable;
    public AudioClip? audioSource;

    protected override void OnEnable()
    {
        if (playOnEnable) Show();
    }

    public void Show()
    {
        if (audioSource != null) AudioOutput.Play(audioSource);
        if (star == null) return;
        var parent = parentTRN ?? Transform;
        for (int i = 0; i < amount; i++)
        {
            var go = star.Instantiate(parent);
            go.SetActive(true);
            RectTransform.Of(go).LocalScale = Vector2.One;
        }
    }

    public void Show(float size)
    {
        RectTransform.Of(GameObject).LocalScale = new Vector2(size);
        this.size = size;
        Show();
    }

    /// <summary>A star that shoots out from the centre in a random direction, falls, spins and fades.</summary>
    public static Template StarTemplate(float size, float speed, float life) => new("ShopStar", () =>
    {
        var go = new GameObject("Star");
        RectTransform.Of(go).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
        var sparkle = go.AddComponent<Sparkle>();
        sparkle.RaycastTarget = false;
        go.AddComponent<StarFlight>().Set(speed, life);
        return go;
    });
}

/// <summary>The motion of one star of a <see cref="StarParty"/>.</summary>
public sealed class StarFlight : Component
{
    public float speed = 1400f, life = 1.1f, gravity = -2600f;
    // looks only: the game's shared generator stays with the level's generation
    private static Random Looks => LooksSlot.Value;
    private static readonly GameLocal<Random> LooksSlot = new(() => new());
    private Vector2 _velocity;
    private float _age, _spin, _size;

    public StarFlight Set(float speed, float life)
    {
        this.speed = speed;
        this.life = life;
        return this;
    }

    protected override void Start()
    {
        float angle = Range(0f, MathF.PI * 2f);
        float v = speed * Range(0.45f, 1f);
        _velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle) * 0.8f + 0.5f) * v;
        _spin = Range(-360f, 360f);
        _size = Range(0.6f, 1.3f);
    }

    private static float Range(float a, float b) => a + (float)Looks.NextDouble() * (b - a);

    protected override void Update()
    {
        // interface time: the shop may show while the game is paused
        float dt = Time.UnscaledDeltaTime;
        _age += dt;
        var rt = RectTransform.Of(GameObject);
        _velocity.Y += gravity * dt;
        rt.AnchoredPosition += _velocity * dt;
        rt.Rotation += _spin * dt;
        float left = 1f - _age / life;
        rt.LocalScale = new Vector2(_size * MathF.Max(0f, MathF.Min(1f, left * 2f)));
        if (_age >= life) GameObject.Destroy(GameObject);
    }
}
