/*
 * Tests the generated plan of buildings and trees against the fixed layout. One plan with the
 * default seed is made once in a static field and read by all tests, so none may change it. Only
 * the seed test creates further plans, to compare them with the shared one.
 */
using Kestrune.Content.City;

namespace Kestrune.Content.Tests.City;

public sealed class CityPlanTests
{
    private static readonly CityPlan Plan = CityPlan.Create();

    [Fact]
    public void Buildings_stand_on_lots_and_off_the_roads_at_8_to_60_metres()
    {
        Assert.True(Plan.Buildings.Count > 200, $"only {Plan.Buildings.Count} buildings");
        foreach (var b in Plan.Buildings)
        {
            Assert.InRange(b.Height, 8f, 60f);
            Assert.DoesNotContain(CityLayout.Roads, r => r.Area.Overlaps(b.Footprint));
            // The centimetre lets a wall that stands exactly on the pavement's inner edge pass in
            // spite of rounding.
            Assert.Contains(CityLots.All, l => l.Kind != LotKind.RailBed && l.Area.Inset(CityLayout.PavementWidth - 0.01f).Contains(b.Footprint));
            // Lots of landmarks named "Burning..." may hold a building; the others must stay free.
            Assert.DoesNotContain(CityLayout.AllLandmarks, l => !l.Name.StartsWith("Burning", StringComparison.Ordinal) && l.Lot.Overlaps(b.Footprint));
        }
    }

    [Fact]
    public void Buildings_do_not_overlap_each_other()
    {
        var list = Plan.Buildings;
        for (var i = 0; i < list.Count; i++)
        {
            // Each pair is compared once, so 201 buildings take 20,100 checks.
            for (var j = i + 1; j < list.Count; j++)
            {
                Assert.False(list[i].Footprint.Overlaps(list[j].Footprint), $"{list[i].Footprint} overlaps {list[j].Footprint}");
            }
        }
    }

    [Fact]
    public void The_industrial_quarter_is_lower_and_wider_than_the_rest()
    {
        var industrial = Plan.Buildings.Where(b => CityLayout.IndustrialQuarter.Contains(b.Footprint) && b.Style == BuildingStyle.Industrial).ToList();
        // Buildings partly outside the quarter count here, while those inside it in another style
        // are in neither list.
        var others = Plan.Buildings.Where(b => !CityLayout.IndustrialQuarter.Contains(b.Footprint)).ToList();
        Assert.NotEmpty(industrial);
        Assert.True(industrial.Max(b => b.Height) <= 14f);
        Assert.True(industrial.Average(b => b.Footprint.Area) > 1.5f * others.Average(b => b.Footprint.Area));
        Assert.True(others.Max(b => b.Height) > 45f, "the centre has no tall towers");
    }

    [Fact]
    public void The_same_seed_gives_the_same_city_and_another_seed_another()
    {
        var again = CityPlan.Create();
        Assert.Equal(Plan.Buildings, again.Buildings);
        Assert.Equal(Plan.Trees, again.Trees);
        Assert.NotEqual(Plan.Buildings, CityPlan.Create(CityLayout.Seed + 1).Buildings);
    }
}
