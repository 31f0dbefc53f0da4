using System.Numerics;
using App.Scenes;
using Game;
using App.Content;
using Host;

namespace App.Tests.Tracks;

/// <summary>The land under the raised roads of hill maps, as the physics sees it in a headless level.</summary>
public sealed class HillGroundTests
{
    /// <summary>The chase levels of the maps whose road runs on an embankment (raised high or only a little).</summary>
    public static TheoryData<string> EmbankmentLevels() =>
        new(MapCatalog.Maps.Where(m => m.EmbankmentSpread != null).Select(m => LevelName(m.ChaseLevel)));

    private static string LevelName(int numLevel) => App.Scenes.Levels.LevelCatalog.Levels[numLevel].Name;

    private static (GameHost Host, BuiltTrack Track, float Width) Level(string scene)
    {
        var host = new GameHost();
        host.Prefs.SetInt(SaveKeys.SelectedCar, 0);
        host.Scenes.List = SceneCatalog.Create();
        host.Scenes.Load(scene);
        host.StepFrames(2, 1f / 60f);
        var map = MapCatalog.Maps.Single(m => LevelName(m.ChaseLevel) == scene);
        var track = MapWorld.BuildTrack(new GameHost(), map, 30f, 8);
        return (host, track, map.Track.RoadWidth);
    }

    /// <summary>The first piece of the land (road, barriers, slopes, floor; no car) straight under <paramref name="from"/>.</summary>
    private static RaycastHit Down(GameHost host, Vector3 from)
    {
        Assert.True(host.Physics.Raycast(from, -MathX.Up, 500f, Layers.Mask(Layers.Default), out var hit), $"nothing at all under {from}");
        return hit;
    }

    [Theory]
    [MemberData(nameof(EmbankmentLevels))]
    public void BesideTheRoadIsLandNearItAndNothingLiesOverTheRoad(string scene)
    {
        var (host, track, width) = Level(scene);
        bool hilly = track.CentreLine.Max(p => p.Y) - track.CentreLine.Min(p => p.Y) > 3f;
        var line = track.CentreLine;
        int raisedChecked = 0;
        for (int i = 0; i < line.Count; i += 5)
        {
            var right = RoadMeshes.SideOf(line, i, closed: true);
            // Between two cross-sections of the road mesh, off the edges a ray could slip through.
            var at = Vector3.Lerp(line[i], line[(i + 1) % line.Count], 0.37f);
            // On the road, across its whole width, the first thing a ray from above meets is the road itself.
            foreach (float across in new[] { -0.45f, 0f, 0.45f })
            {
                var onRoad = Down(host, at + right * (across * width) + MathX.Up * 4f);
                Assert.True(MathF.Abs(onRoad.Point.Y - at.Y) < 0.6f,
                    $"{scene}: at {at} across {across} the first surface from above lies at {onRoad.Point.Y:0.0}, the road at {at.Y:0.0}");
            }
            if (!hilly) continue;
            // Six metres past either edge, over the barrier, a car comes down on land a few metres under the road.
            foreach (float side in new[] { -1f, 1f })
            {
                var beside = at + right * side * (width / 2f + 6f);
                var land = Down(host, beside + MathX.Up * 2f);
                float fall = at.Y - land.Point.Y;
                Assert.True(fall < 9f, $"{scene}: beside the road at {at} a car falls {fall:0.0} m");
                raisedChecked++;
            }
        }
        Assert.True(!hilly || raisedChecked > 50);
    }
}
