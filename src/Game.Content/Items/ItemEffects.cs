/// <summary>The effects the items carry for their burst reactions: off until the reaction switches them on.</summary>
internal static class ItemEffects
{
    /// <summary>Icing flying up and out where the donut burst.</summary>
    public static GameObject Splash(Transform item, Color icing)
    {
        var ps = Effect(item, "Splash", Vector3.Zero);
        ps.duration = 0.8f;
        ps.rateOverTime = 0f;
        ps.bursts.Add(new ParticleBurst(0f, 70));
        ps.coneAngle = 60f;
        ps.startSpeed = 9f;
        ps.startSpeedRandom = 5f;
        ps.startLifetime = 0.9f;
        ps.startSize = 0.45f;
        ps.endSizeMultiplier = 0.4f;
        ps.gravityModifier = 1.6f;
        ps.startColor = icing;
        ps.endColor = icing.WithAlpha(0f);
        return ps.gameObject;
    }

    /// <summary>Small sparks crackling on a whole transformer's insulator, for as long as it is on.</summary>
    public static GameObject Sparks(Transform part, Vector3 at)
    {
        var ps = Effect(part, "Sparks", at);
        ps.loop = true;
        ps.duration = 1f;
        ps.rateOverTime = 14f;
        ps.coneAngle = 90f;
        ps.startSpeed = 2.5f;
        ps.startSpeedRandom = 1.5f;
        ps.startLifetime = 0.25f;
        ps.startSize = 0.12f;
        ps.endSizeMultiplier = 0.2f;
        ps.startColor = new Color(0.75f, 0.9f, 1f);
        ps.endColor = new Color(0.4f, 0.6f, 1f, 0f);
        ps.gameObject.SetActive(true);
        return ps.gameObject;
    }

    /// <summary>A blue-white flash of arcs where the transformer burst.</summary>
    public static GameObject ElectricExplosion(Transform item)
    {
        var ps = Effect(item, "Electric Explosion", Vector3.Zero);
        ps.duration = 1.2f;
        ps.rateOverTime = 0f;
        ps.bursts.Add(new ParticleBurst(0f, 90));
        ps.bursts.Add(new ParticleBurst(0.2f, 40));
        ps.coneAngle = 180f;
        ps.startSpeed = 12f;
        ps.startSpeedRandom = 6f;
        ps.startLifetime = 0.6f;
        ps.startSize = 0.5f;
        ps.endSizeMultiplier = 0.1f;
        ps.gravityModifier = 0.2f;
        ps.startColor = new Color(0.85f, 0.95f, 1f);
        ps.endColor = new Color(0.3f, 0.45f, 1f, 0f);
        return ps.gameObject;
    }

    private static ParticleSystem Effect(Transform parent, string name, Vector3 at)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = at;
        var ps = go.AddComponent<ParticleSystem>();
        ps.loop = false;
        ps.playOnAwake = true;
        go.SetActive(false);
        return ps;
    }
}
