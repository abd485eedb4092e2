/// <summary>
/// The one-shot effects the effects service keeps one of each (a particle system on the root, played
/// each time the service activates it) and the floating score text it makes per call.
/// </summary>
internal static class EffectTemplates
{
    /// <summary>Dust and sparkles bursting up around the player when the tower grows.</summary>
    public static GameObject Build(Transform? parent)
    {
        var ps = Root("Build VFX", parent);
        ps.duration = 1f;
        ps.rateOverTime = 0f;
        // Big and quick enough to burst out of the block that rises round it.
        ps.bursts.Add(new ParticleBurst(0f, 80));
        ps.bursts.Add(new ParticleBurst(0.15f, 40));
        ps.coneAngle = 75f;
        ps.startSpeed = 8f;
        ps.startSpeedRandom = 4f;
        ps.startLifetime = 1.1f;
        ps.startSize = 0.8f;
        ps.endSizeMultiplier = 0.2f;
        ps.gravityModifier = 0.7f;
        ps.startColor = new Color(1f, 0.9f, 0.55f, 0.95f);
        ps.endColor = new Color(1f, 1f, 1f, 0f);
        return ps.gameObject;
    }

    /// <summary>
    /// Speed lines: small particles left behind by the falling item. They barely move themselves, so the
    /// fall draws them out into streaks above it. The service pins the root to the item through its
    /// follower and sets the duration per throw.
    /// </summary>
    public static GameObject Windlines(Transform? parent)
    {
        var ps = Root("Windlines VFX", parent);
        ps.duration = 1f;
        ps.rateOverTime = 220f;
        ps.coneAngle = 70f;
        ps.startSpeed = 3f;
        ps.startSpeedRandom = 4f;
        ps.startLifetime = 0.3f;
        ps.startSize = 0.2f;
        ps.endSizeMultiplier = 0.3f;
        ps.startColor = new Color(1f, 1f, 1f, 0.85f);
        ps.endColor = new Color(0.85f, 0.95f, 1f, 0f);
        ps.maxParticles = 300;
        ps.gameObject.AddComponent<Follower>();
        return ps.gameObject;
    }

    /// <summary>A splash of water droplets.</summary>
    public static GameObject WaterMuzzle(Transform? parent)
    {
        var ps = Root("Water Muzzle VFX", parent);
        ps.duration = 0.6f;
        ps.rateOverTime = 30f;
        ps.bursts.Add(new ParticleBurst(0f, 60));
        ps.coneAngle = 30f;
        ps.startSpeed = 9f;
        ps.startSpeedRandom = 6f;
        ps.startLifetime = 1.1f;
        ps.startSize = 0.35f;
        ps.endSizeMultiplier = 0.5f;
        ps.gravityModifier = 1.5f;
        ps.startColor = new Color(0.35f, 0.65f, 1f, 0.9f);
        ps.endColor = new Color(0.8f, 0.9f, 1f, 0f);
        return ps.gameObject;
    }

    /// <summary>"+N" over whatever scored; rises, fades and removes itself.</summary>
    public static GameObject ScoresText(Transform? parent)
    {
        var go = new GameObject("Scores Text");
        if (parent is not null) go.transform.SetParent(parent, worldPositionStays: false);
        var text = go.AddComponent<TextMesh>();
        text.text = "+0";
        text.characterSize = 0.6f;
        text.fontSize = 72;
        // A hot orange: it stands out on pavement, asphalt, lawns and the pale square alike.
        text.color = new Color(1f, 0.5f, 0.1f);
        text.anchor = TextAnchor.MiddleCenter;
        go.AddComponent<Follower>();
        go.AddComponent<FloatingText>();
        return go;
    }

    private static ParticleSystem Root(string name, Transform? parent)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, worldPositionStays: false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.loop = false;
        ps.playOnAwake = true; // activating the object (re)starts the effect
        return ps;
    }
}
