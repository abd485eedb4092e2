/// <summary>
/// Banknotes bursting up from the bottom of the screen and fluttering down, played each time the object is
/// switched on. The notes are its children, made by the template; their paths are fixed, not random, so
/// the effect leaves the game's random numbers alone.
/// </summary>
internal sealed class BillsBlast : Behaviour
{
    private const float Gravity = -2600f;
    private const float Lifetime = 1.6f;

    private RectTransform[] bills = [];
    private Image[] images = [];
    private Vector2[] velocities = [];
    private float age;

    protected override void Awake()
    {
        var count = transform.childCount;
        bills = new RectTransform[count];
        images = new Image[count];
        velocities = new Vector2[count];
        for (var i = 0; i < count; i++)
        {
            var child = transform.GetChild(i).gameObject;
            bills[i] = RectTransform.Of(child);
            images[i] = child.GetComponent<Image>() ?? throw new InvalidOperationException($"bill '{child.name}' has no image");
        }
    }

    protected override void OnEnable()
    {
        age = 0f;
        for (var i = 0; i < bills.Length; i++)
        {
            // Spread over a fan of 120 degrees, every other note faster, so the burst looks loose.
            var t = bills.Length > 1 ? i / (bills.Length - 1f) : 0.5f;
            var angle = (30f + 120f * t) * MathF.PI / 180f;
            var speed = 1900f + 700f * ((i * 7) % 5) / 4f;
            velocities[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
            bills[i].anchoredPosition = Vector2.Zero;
            bills[i].transform.localScale = Vector3.One;
            images[i].color = Color.white;
        }
    }

    protected override void Update()
    {
        var dt = Time.deltaTime;
        age += dt;
        var fade = Mathf.Clamp01((Lifetime - age) / 0.4f);
        for (var i = 0; i < bills.Length; i++)
        {
            // Falling notes brake in the air, and turn over: a squeezed width reads as a flip.
            var v = velocities[i];
            v.Y += Gravity * dt;
            if (v.Y < 0f) v *= MathF.Max(0f, 1f - 3f * dt);
            velocities[i] = v;
            bills[i].anchoredPosition += v * dt;
            var flip = MathF.Cos(age * (7f + i % 4) + i);
            bills[i].transform.localScale = new Vector3(0.25f + 0.75f * MathF.Abs(flip), 1f, 1f);
            images[i].color = Color.white.WithAlpha(fade);
        }
        if (age >= Lifetime) gameObject.SetActive(false);
    }
}
