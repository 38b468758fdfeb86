using System.Globalization;
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// Build mode: the chosen room slides over the front of the plot, snapped to columns and levels; a click buys it.
public sealed partial class Interaction
{
    /// <summary>What build mode would buy under the pointer.</summary>
    public readonly record struct BuildSpot(int Column, int Level, int Other, bool Pair, int BaseLevel, int ShownHeight);

    /// <summary>The last spot build mode looked at (for the interface and checks).</summary>
    public BuildSpot? LastBuildSpot { get; private set; }

    private int stateVersion;
    // The hint is worked out again only when what it depends on moves, so hovering still allocates nothing.
    private (string? def, int column, int level, bool up, GameState? state, int version, double cookies, bool free) hintKey;

    private void BuildInput(Ray ray, bool click, bool overUi)
    {
        HoverFailure = false;
        var def = R.Module(BuildDefId);
        if (def is null || overUi || !Picking.PlaneHit(ray, Picking.FrontPlane.normal, Picking.FrontPlane.distance, out var p))
        {
            ghost.ActiveSelf = false;
            return;
        }
        var plot = Plot;
        int column = (int)MathF.Floor(p.X / plot.cellWidth - def.width * 0.5f + 0.5f);
        int level = (int)MathF.Floor(p.Y / plot.levelHeight);

        var key = (def.id, column, level, ElevatorUp, S, stateVersion, S.cookies, S.freeBuild);
        if (key != hintKey || LastBuildSpot is null)
        {
            hintKey = key;
            LastBuildSpot = Hint(def, column, level);
        }
        else HoverFailure = !HoverOk;
        var spot = LastBuildSpot.Value;

        ghost.ActiveSelf = true;
        ghost.LocalRotation = Quaternion.Identity;
        ghost.LocalPosition = new Vector3(
            plot.cellWidth * def.width * 0.5f + plot.cellWidth * column,
            plot.levelHeight * spot.ShownHeight * 0.5f + plot.levelHeight * spot.BaseLevel,
            plot.cellDepth * 0.5f);
        ghost.LocalScale = new Vector3(plot.cellWidth * def.width - 0.1f, plot.levelHeight * spot.ShownHeight - 0.1f, plot.cellDepth);
        ghostRenderer.ColorOverride = HoverOk ? Palette.Ok : Palette.Bad;

        if (!click) return;
        // The backend refuses what cannot be done, with the same reasons the hint gives.
        var r = spot.Pair ? Game.Backend.BuyElevatorPair(spot.Column, spot.Level, spot.Other) : Game.Backend.BuyModule(def.id!, column, level);
        Game.Toasts.Toast(r.message);
        if (r.ok) SelectedModuleId = r.id;
    }

    // The check, the price and the hours of the room at (column, level), into HoverText, HoverOk and HoverFailure.
    private BuildSpot Hint(ModuleDef def, int column, int level)
    {
        var cost = Costs.Module(R, S, def);
        bool pair = def.connector == "elevator" && !PlotLogic.ElevatorColumnAt(R, S, column, level);
        int other = level, shown = def.height, baseLevel = level;
        PlotLogic.ModulePlacement placement;
        if (pair)
        {
            other = ElevatorUp ? level + 1 : level - 1;
            placement = PlotLogic.CanPlaceElevatorPair(R, S, def, column, level, other);
            if (!placement.check.ok)
            {
                // towards the other side when that fits: the pair, its price, hours and label follow the levels kept
                int flipped = ElevatorUp ? level - 1 : level + 1;
                var alt = PlotLogic.CanPlaceElevatorPair(R, S, def, column, level, flipped);
                if (alt.check.ok) { other = flipped; placement = alt; }
            }
            shown = 2;
            cost = Costs.Times(cost, 2);
            baseLevel = Math.Min(level, other);
        }
        else placement = PlotLogic.CanPlaceModule(R, S, def, column, level);

        bool affordable = Costs.CanAfford(S, cost);
        bool passes = placement.check.ok;
        HoverOk = affordable && passes;
        HoverFailure = !HoverOk;

        if (!passes) HoverText = placement.check.reason;
        else if (!affordable) HoverText = Costs.Missing(S, cost, R);
        else
        {
            string label = pair
                ? string.Format(Tobrisca.Core.PlayerText.Spanish, "Ascensor en pareja: pisos {0} y {1} (R: {2})",
                    baseLevel, baseLevel + 1, other > level ? "el de abajo" : "el de arriba")
                : def.connector == "stairs"
                    ? string.Format(Tobrisca.Core.PlayerText.Spanish, "{0}: abre el piso {1}", def.name, level + 1)
                    : def.name ?? def.id ?? "";
            double hours = cost.free || S.freeBuild ? 0
                : pair ? Math.Max(CellHours(def, column, level), CellHours(def, column, other))
                : PlotLogic.BuildHours(R, S, def, placement.earthCells, placement.ruinCells);
            HoverText = label + " · " + hours.ToString("0.###", Tobrisca.Core.PlayerText.Spanish) + " h de obra: " + PriceText(cost);
        }
        return new BuildSpot(column, level, other, pair, baseLevel, shown);
    }

    /// <summary>
    /// A price as the hint shows it: like <see cref="Cost.ToString"/>, but each material by the name the player
    /// knows it by, as the "Falta: " text names them, not by its id.
    /// </summary>
    public string PriceText(Cost cost)
    {
        if (cost.free) return "gratis";
        var parts = new List<string>();
        if (cost.cookies > 0) parts.Add(PlayerText.Num(cost.cookies) + " cookies");
        foreach (var (id, qty) in cost.materials) parts.Add(PlayerText.Num(qty) + " " + Bag.Name(R, id));
        return parts.Count == 0 ? "gratis" : string.Join(", ", parts);
    }

    // One cabin's work: a basement cell digs earth, a ground cell clears ruins.
    private double CellHours(ModuleDef def, int column, int level)
    {
        var cell = PlotLogic.Cell(R, S, column, level);
        return PlotLogic.BuildHours(R, S, def, cell == CellState.Earth ? 1 : 0, cell == CellState.Ruin ? 1 : 0);
    }
}
