using System.Collections.Immutable;
using System.Text.Json.Nodes;
using Content.Levels;

namespace Content.Editing.Edits;

/// <summary>Adds an object of a kind at a point, after the others, and selects it.</summary>
public sealed class PlaceObject(string kind, Vector3 at) : LevelEdit
{
    public override string Label => $"Place {kind}";

    public override EditOutcome Apply(LevelState state)
    {
        if (!LevelKinds.IsKnown(kind))
        {
            return EditOutcome.Refused($"there is no kind \"{kind}\"");
        }

        var node = new JsonObject { ["kind"] = kind, ["at"] = LevelNumbers.Vector(at) };
        if (kind == LevelKinds.EnvironmentItem)
        {
            // An item names its model; the first of the level's own look.
            node["item"] = state.Environment == "Forest" ? Wall.RockModels.ForestItems[0] : Wall.RockModels.DesertItems[0];
        }

        var index = state.Objects.Length;
        if (Check(node, index) is { } problem)
        {
            return EditOutcome.Refused(problem);
        }

        return new EditOutcome(state.WithObjects(state.Objects.Add(node)), [index], null);
    }
}
