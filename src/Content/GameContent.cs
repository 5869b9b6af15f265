using Content.Characters;

namespace Content;

/// <summary>Registers the game's templates and assets in an engine's resources.</summary>
public static class GameContent
{
    public static void RegisterResources(Engine engine)
    {
        PeopleModels.Register(engine.Resources);
        ClimberModel.Register(engine.Resources);
    }
}
