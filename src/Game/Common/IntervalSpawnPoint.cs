/// <summary>Puts its obstacle back at its spot every <c>interval</c> seconds, making a new one if it was destroyed.</summary>
public class IntervalSpawnPoint : Behaviour
{
    public Template obstacleTemplate = null!;
    public GameObject? obstacleGO;
    public Vector3 rotation;
    public float interval;

    public void Init(float interval, Template obstacleTemplate, Vector3 rotation)
    {
        this.interval = interval;
        this.obstacleTemplate = obstacleTemplate;
        this.rotation = rotation;
        InvokeRepeating(nameof(Spawn), 0f, interval);
    }

    private void Spawn()
    {
        if (!obstacleGO.IsAlive()) obstacleGO = Instantiate(obstacleTemplate);
        obstacleGO!.transform.position = transform.position;
        obstacleGO.transform.eulerAngles = rotation;
    }
}
