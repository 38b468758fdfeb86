using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>The model kit and the station library of the house, each looked up once, and the pieces made from them.</summary>
public sealed class HouseKit
{
    private readonly HouseView house;
    private KitArt? kit;
    private bool kitTried;
    private StationArt? stationArt;
    private bool stationArtTried;

    public HouseKit(HouseView house) => this.house = house;

    /// <summary>The model kit, looked up once; absent when it has no "Module_Floor" piece.</summary>
    public KitArt? Kit
    {
        get
        {
            if (kitTried) return kit;
            kitTried = true;
            var k = house.Context.Assets.Load<KitArt>("Kit/KitArt") ?? KitArt.BuiltIn();
            kit = k.Find("Module_Floor") is not null ? k : null;
            return kit;
        }
    }

    /// <summary>For tests and demo scenes: use this kit (or none) instead of looking one up.</summary>
    public void UseKit(KitArt? k)
    {
        kitTried = true;
        kit = k is not null && k.Find("Module_Floor") is not null ? k : null;
    }

    public bool HasPiece(string name) => Kit?.Find(name) is not null;

    /// <summary>Instances a kit piece under a holder named after it; none without the piece.</summary>
    public Node? Piece(Node parent, string name, Vector3 at, HouseView.KitAnim? anim, float yaw)
    {
        if (Kit?.Find(name) is not { model: { } model } piece) return null;
        var holder = parent.CreateChild(name);
        holder.LocalPosition = at;
        holder.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        var inst = model(holder);
        foreach (var c in inst.GetComponentsBelow<BoxCollider>(false)) inst.DestroyComponent(c);
        if (anim is not null && piece.controller is { Count: > 0 } clips)
        {
            var a = inst.GetComponentsBelow<Animator>().FirstOrDefault() ?? inst.AddComponent<Animator>();
            foreach (var clip in clips) { a.AddClip(clip); anim.lengths[clip.Name] = clip.Length; }
            anim.animator = a;
            // the controller's first clip is its default state
            a.Play(clips[0].Name);
        }
        return holder;
    }

    /// <summary>The kit piece of a floor item, or none.</summary>
    public string? PropModel(string? defId)
    {
        if (Kit is null || defId is null) return null;
        if (defId == "table" && HasPiece("Prop_Feeder")) return "Prop_Feeder";
        if (HouseView.PropModels.TryGetValue(defId, out var p) && HasPiece(p)) return p;
        var def = house.R.Item(defId);
        return def is not null && def.placement != Placement.Wall && def.model is { } mdl && HasPiece(mdl) ? mdl : null;
    }

    /// <summary>The kit piece of a wall item, or none.</summary>
    public string? WallProp(string? defId)
    {
        if (Kit is null || defId is null) return null;
        if (HouseView.WallProps.TryGetValue(defId, out var p) && HasPiece(p)) return p;
        var def = house.R.Item(defId);
        return def is not null && def.placement == Placement.Wall && def.model is { } mdl && HasPiece(mdl) ? mdl : null;
    }

    /// <summary>"Window_" + the id after "window_" with its first letter upper case, when the kit has it.</summary>
    public string? WindowModel(string? defId)
    {
        if (Kit is null || defId is null || !defId.StartsWith("window_", StringComparison.Ordinal) || defId.Length < 8) return null;
        string name = "Window_" + char.ToUpperInvariant(defId[7]) + defId[8..];
        return HasPiece(name) ? name : null;
    }

    /// <summary>For tests and demo scenes: use this station library (or none) instead of looking one up.</summary>
    public void UseStations(StationArt? library)
    {
        stationArtTried = true;
        stationArt = library;
    }

    /// <summary>The station library's look for a profession and station level, or none.</summary>
    public StationArt.Entry? StationLook(Profession p, int level)
    {
        if (!stationArtTried)
        {
            stationArtTried = true;
            stationArt = house.Context.Assets.Load<StationArt>("Stations/StationArt") ?? StationArt.BuiltIn(Kit);
        }
        return stationArt?.Find(p, HouseView.LookTier(level) + 1);
    }

    /// <summary>A kit piece for a short-lived effect; the caller owns it.</summary>
    public Node? SpawnProp(string name, Node? parent, Vector3 point)
    {
        var rec = new HouseView.KitAnim();
        var at = parent is null ? house.Node.InverseTransformPoint(point) : point;
        var holder = Piece(parent ?? house.Node, name, at, rec, 180);
        if (holder is null) return null;
        if (parent is not null) holder.LocalScale = new Vector3(1 / Math.Max(0.01f, parent.LossyScale.X));
        if (rec.animator is { } a && a.Clips.Count > 0)
        {
            var idle = a.Clips.LastOrDefault(c => c.Name.EndsWith("Idle", StringComparison.Ordinal));
            if (idle is not null)
            {
                int us = idle.Name.LastIndexOf('_');
                a.Play(us >= 0 ? idle.Name[(us + 1)..] : idle.Name);
            }
        }
        return holder;
    }
}
