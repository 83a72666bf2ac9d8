using Kestrune.Content.City;
using Kestrune.Engine.Runtime;

namespace Kestrune.Content.Tests.City;

/// <summary>The real city built once into a headless scene and stepped a few frames.</summary>
public sealed class CityFixture
{
    public CityFixture()
    {
        Host = new HeadlessHost();
        Model = CityBuilder.Assemble();
        Host.Add(Model.Root);
        Host.Steps(3);
    }

    public HeadlessHost Host { get; }

    internal CityModel Model { get; }
}
