/*
 * Checks lookup by path from a car that holds Body and Sensor, with Wheel under Body and Hub under
 * Wheel. Each segment must name a direct child of the level before, so "Wheel" alone gives null,
 * as do an empty path and a leading or trailing slash.
 */
using Kestrune.Engine.Scene;

namespace Kestrune.Engine.Tests.Core;

public sealed class TransformFindTests
{
    [Theory]
    [InlineData("Body", "Body")]
    [InlineData("Body/Wheel", "Wheel")]
    [InlineData("Body/Wheel/Hub", "Hub")]
    [InlineData("Sensor", "Sensor")]
    [InlineData("Wheel", null)]
    [InlineData("Body/Missing", null)]
    [InlineData("Body/", null)]
    [InlineData("/Body", null)]
    [InlineData("", null)]
    public void FindsADirectChildOrAPathOfChildren(string path, string? found)
    {
        var car = new GameObject("Car").transform;
        var body = Child(car, "Body");
        Child(Child(body, "Wheel"), "Hub");
        Child(car, "Sensor");

        Assert.Equal(found, car.Find(path)?.gameObject.name);
    }

    private static Transform Child(Transform parent, string name)
    {
        var child = new GameObject(name).transform;
        child.SetParent(parent, false);
        return child;
    }
}
