using Host;
using Xunit;

namespace Game.Tests;

public class LightProjectorTests
{
    [Theory]
    [InlineData(true, false, false)] // day level: gone from the first frame on
    [InlineData(true, true, true)]   // night level: stays
    [InlineData(false, false, true)] // no traffic manager: nothing says it is day, so it stays
    public void NightObjectsStayOnlyInNightLevels(bool withTraffic, bool night, bool stays)
    {
        var host = new GameHost();
        SceneObject lamp = null!;
        host.Scenes.List = new SceneList().Add("Level", h =>
        {
            if (withTraffic) h.CreateObject("Traffic").AddComponent<TrafficManager>().night = night;
            lamp = h.CreateObject("Street Lamp Light");
            lamp.AddComponent<LightProjector>();
        });
        host.Scenes.Load(0);
        host.StepFrames(1);
        Assert.Equal(stays, lamp.IsLive());
    }
}
