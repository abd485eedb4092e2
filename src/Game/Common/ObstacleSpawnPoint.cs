/// <summary>A marked spot where obstacle placement may put an obstacle (or a repeating spawner) of one kind.</summary>
public class ObstacleSpawnPoint : Behaviour
{
    public ObstacleData.ObstacleType type = ObstacleData.ObstacleType.Balcony;
    /// <summary>Chance, 0 to 1, that the spot is used.</summary>
    public float probability;
    /// <summary>Smallest building height count at which the spot may be used.</summary>
    public int minHeight;
    /// <summary>0 places one static obstacle; above 0 places a spawner with this period in seconds.</summary>
    public float interval;
    public bool overrideRotation = true;
    /// <summary>Euler angles in degrees for the obstacle.</summary>
    public Vector3 rotation;
}
