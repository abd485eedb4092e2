public interface ICityGeneratorService
{
    /// <summary>Prepares the block pools and the shuffled spots, then generates the city.</summary>
    void Init();

    /// <summary>Places every city block; called only from <see cref="Init"/>.</summary>
    void GenerateMap();
}
