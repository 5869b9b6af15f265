namespace Content;

/// <summary>Registers the game's templates and assets in an engine's resources.</summary>
public static class GameContent
{
    public static void RegisterResources(Engine engine)
    {
        _ = engine;
    }
}
