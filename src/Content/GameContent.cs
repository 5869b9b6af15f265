using Content.Characters;
using Content.Wall;

namespace Content;

/// <summary>Registers the game's templates and assets in an engine's resources.</summary>
public static class GameContent
{
    public static void RegisterResources(Engine engine)
    {
        PeopleModels.Register(engine.Resources);
        ClimberModel.Register(engine.Resources);

        // The wall generator loads its segment container by path.
        if (!engine.Resources.Contains(RockSegmentsSpawnHelper.SegmentTemplatePath))
        {
            engine.Resources.Register(RockSegmentsSpawnHelper.SegmentTemplatePath, RockModels.SegmentTemplate());
        }
    }
}
