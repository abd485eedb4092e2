/// <summary>The six scene services every state is handed.</summary>
public class AllServices
{
    /// <summary>
    /// Keeps the references exactly as passed, without a null check, so a null service surfaces
    /// only where it is first used.
    /// </summary>
    public AllServices(IBlocksBuilderService builderService, IInputService inputService, IVFXService vfxService,
        ICityGeneratorService cityGeneratorService, IPlayerDataService playerDataService, ICameraService cameraService)
    {
        BuilderService = builderService;
        InputService = inputService;
        VFXService = vfxService;
        CityGeneratorService = cityGeneratorService;
        PlayerDataService = playerDataService;
        CameraService = cameraService;
    }

    /// <summary>
    /// Settable after construction: code that reads a service through this object gets the
    /// replacement, while a reference copied out earlier still points to the old one.
    /// </summary>
    public IBlocksBuilderService BuilderService { get; set; }
    public IInputService InputService { get; set; }
    public IVFXService VFXService { get; set; }
    public ICityGeneratorService CityGeneratorService { get; set; }
    public IPlayerDataService PlayerDataService { get; set; }
    public ICameraService CameraService { get; set; }
}
