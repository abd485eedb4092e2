using System.Globalization;
using Microsoft.Extensions.DependencyInjection;

/// <summary>
/// Plays the game's one-shot effects. Each kind has exactly one instance, made when the scene is
/// injected and restarted in place for every request; only score texts are made per call.
/// </summary>
public class VFXService : Behaviour, IVFXService
{
    public enum VFXType
    {
        Build = 0,
        Windlines = 1,
        WaterMuzzle = 2,
    }

    private ParticleSystem buildVFX = null!;
    private ParticleSystem windlinesVFX = null!;
    private ParticleSystem waterMuzzleVFX = null!;
    private Template scoresTextTemplate = null!;
    private ICameraService cameraService = null!;

    [Inject]
    public void Construct(
        [FromKeyedServices("BuildVFXResPath")] string buildVFXResPath,
        [FromKeyedServices("WindlinesVFXResPath")] string windlinesVFXResPath,
        [FromKeyedServices("ScoresTextMeshResPath")] string scoresTextMeshResPath,
        [FromKeyedServices("WaterMuzzleResPath")] string waterMuzzleResPath,
        ICameraService cameraService)
    {
        this.cameraService = cameraService;
        buildVFX = MakeEffect(buildVFXResPath);
        windlinesVFX = MakeEffect(windlinesVFXResPath);
        waterMuzzleVFX = MakeEffect(waterMuzzleResPath);
        scoresTextTemplate = Resources.Load<Template>(scoresTextMeshResPath);
    }

    // The one instance of an effect, idle until its first request.
    private static ParticleSystem MakeEffect(string path)
    {
        var instance = Instantiate(Resources.Load<Template>(path));
        var particles = instance.GetComponent<ParticleSystem>();
        if (particles is null)
        {
            Destroy(instance);
            throw new InvalidOperationException($"The effect template at '{path}' has no ParticleSystem on its root object");
        }
        instance.SetActive(false);
        return particles;
    }

    public void SpawnVFX(Vector3 pos, VFXType type, Transform? followTarget, float duration, float delay)
    {
        var vfx = type switch
        {
            VFXType.Build => buildVFX,
            VFXType.Windlines => windlinesVFX,
            VFXType.WaterMuzzle => waterMuzzleVFX,
            _ => null,
        };
        if (vfx is null) return;

        // Off and on again restarts it with the new timing.
        vfx.gameObject.SetActive(false);
        vfx.duration = duration;
        vfx.startDelay = delay;
        vfx.gameObject.SetActive(true);
        vfx.transform.position = pos;
        // Also cleared when there is no target, or the effect would chase the previous one.
        var follower = vfx.GetComponent<Follower>();
        if (follower is not null) follower.target = followTarget;
    }

    /// <summary>The distance from the eye at which a score text shows at its authored size.</summary>
    public const float ScoresTextViewDistance = 11f;

    public void SpawnScoresText(int scores, Vector3 pos, Transform target, Vector3 offset = default)
    {
        var text = Instantiate(scoresTextTemplate);
        var mesh = text.GetComponentInChildren<TextMesh>(includeInactive: true);
        if (mesh is not null) mesh.text = "+" + scores.ToString(CultureInfo.InvariantCulture);
        else Log.Error($"The score text '{text.name}' has no TextMesh to show {scores}");
        text.transform.position = pos;
        var follower = text.GetComponent<Follower>();
        if (follower is not null) (follower.target, follower.offset) = (target, offset);
        else Log.Error($"The score text '{text.name}' has no Follower; it stays where it was put");
        var eye = cameraService.GetCurrentCameraTransform();
        text.transform.eulerAngles = eye.eulerAngles;
        // The same size on screen however close the camera came: at arm's length the authored size would cover the item.
        var distance = Vector3.Distance(eye.position, pos);
        text.transform.localScale = Vector3.One * Math.Clamp(distance / ScoresTextViewDistance, 0.2f, 4f);
    }
}
