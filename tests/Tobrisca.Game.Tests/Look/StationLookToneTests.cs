using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>
/// From the house view a station is a few pixels wide, so the three looks must differ in the colour of the faces
/// turned to the camera, not only in small parts.
/// </summary>
public class StationLookToneTests
{
    private static readonly StationArt Art = StationPieces.Build(null);

    /// <summary>The area-weighted mean colour of the shown faces that look at the front (-z), material times vertex.</summary>
    private static Vector3 FrontColour(StationArt.Entry look)
    {
        var model = look.model!(new Scene().Create("Holder"));
        Vector3 sum = Vector3.Zero;
        float area = 0;
        foreach (var r in model.GetComponentsBelow<MeshRenderer>(includeInactive: false))
        {
            if (r.Mesh is not { } mesh || r.Material is not { } mat) continue;
            // parts kept shrunk out of sight until a clip shows them
            if (r.Node.WorldMatrix.GetDeterminant() is var det && MathF.Abs(det) < 1e-6f) continue;
            var w = r.Node.WorldMatrix;
            for (int t = 0; t + 2 < mesh.Indices.Length; t += 3)
            {
                var a = Vector3.Transform(mesh.Positions[mesh.Indices[t]], w);
                var b = Vector3.Transform(mesh.Positions[mesh.Indices[t + 1]], w);
                var c = Vector3.Transform(mesh.Positions[mesh.Indices[t + 2]], w);
                var n = Vector3.Cross(b - a, c - a);
                float len = n.Length();
                if (len < 1e-9f || MathF.Abs(n.Z / len) < 0.7f) continue;
                float k = len / 2;
                var vc = mesh.Colors is { } cs ? cs[mesh.Indices[t]] : new ColorF(1, 1, 1, 1);
                sum += k * new Vector3(vc.R * mat.Color.R, vc.G * mat.Color.G, vc.B * mat.Color.B);
                area += k;
            }
        }
        return sum / MathF.Max(area, 1e-6f);
    }

    [Theory]
    [InlineData(Profession.Worker)]
    [InlineData(Profession.Builder)]
    [InlineData(Profession.Cook)]
    [InlineData(Profession.Cleaner)]
    [InlineData(Profession.Explorer)]
    public void TheThreeLooksOfAStationDifferInTheColourTheyShowTheCamera(Profession p)
    {
        var tones = Enumerable.Range(0, 3).Select(tier => FrontColour(Art.stations.Single(s => s.profession == p && s.level == tier))).ToArray();
        for (int i = 0; i < 3; i++)
            for (int j = i + 1; j < 3; j++)
                Assert.True(Vector3.Distance(tones[i], tones[j]) > 0.08f,
                    $"{p} looks {i} and {j} show {tones[i]} and {tones[j]}");
    }

    [Fact]
    public void EveryProfessionsLookShowsTheSameToneFamilyAtATier()
    {
        // a room's stations read as one look: at each tier the professions' front colours lie nearer their own
        // tier's mean than any other tier's
        var prof = new[] { Profession.Worker, Profession.Builder, Profession.Cook, Profession.Cleaner, Profession.Explorer };
        var tones = new Vector3[3, prof.Length];
        var mean = new Vector3[3];
        for (int tier = 0; tier < 3; tier++)
            for (int k = 0; k < prof.Length; k++)
            {
                tones[tier, k] = FrontColour(Art.stations.Single(s => s.profession == prof[k] && s.level == tier));
                mean[tier] += tones[tier, k] / prof.Length;
            }
        for (int tier = 0; tier < 3; tier++)
            for (int k = 0; k < prof.Length; k++)
            {
                float own = Vector3.Distance(tones[tier, k], mean[tier]);
                for (int other = 0; other < 3; other++)
                    if (other != tier)
                        Assert.True(own < Vector3.Distance(tones[tier, k], mean[other]),
                            $"{prof[k]} at tier {tier} shows {tones[tier, k]}, nearer tier {other}'s {mean[other]} than its own {mean[tier]}");
            }
    }
}
