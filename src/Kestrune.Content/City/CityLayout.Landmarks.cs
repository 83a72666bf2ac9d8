using System.Numerics;

namespace Kestrune.Content.City;

/// <summary>Landmarks, lots and candidate mission points; every stop is a kerb point on the road beside its place.</summary>
public static partial class CityLayout
{
    /// <summary>White, with a red cross; north-east. Ambulances start and finish here.</summary>
    public static Landmark Hospital => Places.Hospital;

    /// <summary>Red, with garage doors on the avenue; south-west.</summary>
    public static Landmark FireStation => Places.FireStation;

    /// <summary>Blue and white, in the centre.</summary>
    public static Landmark PoliceStation => Places.PoliceStation;

    /// <summary>Hall and bays in the west.</summary>
    public static Landmark BusTerminal => Places.BusTerminal;

    /// <summary>Taxi stands in the centre and in the north.</summary>
    public static Landmark[] TaxiStands => Places.TaxiStands;

    /// <summary>Warehouses of the industrial quarter (south), for loading lorries.</summary>
    public static Landmark[] Warehouses => Places.Warehouses;

    /// <summary>Shops spread over the mainland, for deliveries.</summary>
    public static Landmark[] Shops => Places.Shops;

    /// <summary>Buildings that can burn, far from the fire station.</summary>
    public static Landmark[] BurningBuildings => Places.BurningBuildings;

    /// <summary>Parks (trees and paths) and the central plaza.</summary>
    public static CityRect[] Parks => Places.Parks;

    public static CityRect CentralPlaza => Places.CentralPlaza;

    /// <summary>The island's farmyard with its barn; the stops are at the farmyard gates.</summary>
    public static Landmark Barn => Places.Barn;

    /// <summary>The barn building inside the farmyard.</summary>
    public static CityRect BarnBuilding => Places.BarnBuilding;

    public static CityRect Farmyard => Places.Barn.Lot;

    /// <summary>Island fields, each with stops on the road at its edge.</summary>
    public static Landmark[] Fields => Places.Fields;

    /// <summary>The farmhouse and a few houses on the island.</summary>
    public static Landmark[] Houses => Places.Houses;

    /// <summary>Pick-up and drop-off addresses for taxis.</summary>
    public static KerbPoint[] Addresses => Places.Addresses;

    /// <summary>Bus stops with shelters.</summary>
    public static KerbPoint[] BusStops => Places.BusStops;

    /// <summary>Where accidents happen, all well away from the hospital.</summary>
    public static KerbPoint[] AccidentSites => Places.AccidentSites;

    /// <summary>Where the police are called.</summary>
    public static KerbPoint[] Incidents => Places.Incidents;

    /// <summary>Every landmark above, for checks and for reserving their lots.</summary>
    public static Landmark[] AllLandmarks => Places.All;

    /// <summary>Every kerb point above.</summary>
    public static KerbPoint[] AllStops => Places.AllStops;

    /// <summary>Kept apart from the road data so it is built only after the roads exist.</summary>
    private static class Places
    {
        public static readonly Landmark Hospital = new("Hospital", new CityRect(111f, 351f, 209f, 449f),
            new[] { K(160f, 347f), K(107f, 400f) });

        public static readonly Landmark FireStation = new("Fire Station", new CityRect(-445f, -369f, -391f, -290f),
            new[] { K(-387f, -320f), K(-418f, -373f) });

        public static readonly Landmark PoliceStation = new("Police Station", new CityRect(-100f, 10f, -31f, 75f),
            new[] { K(-27f, 42f), K(-65f, 93f) });

        public static readonly Landmark BusTerminal = new("Bus Terminal", new CityRect(-489f, -9f, -391f, 89f),
            new[] { K(-493f, 40f), K(-440f, 93f) });

        public static readonly Landmark[] TaxiStands =
        {
            new("Taxi Stand Centre", new CityRect(-95f, -40f, -65f, -31f), new[] { K(-80f, -27f), K(-108f, -27f) }),
            new("Taxi Stand North", new CityRect(-215f, 440f, -185f, 449f), new[] { K(-200f, 453f), K(-228f, 453f) }),
        };

        public static readonly Landmark[] Warehouses =
        {
            new("Warehouse 1", new CityRect(-249f, -460f, -170f, -391f), new[] { K(-210f, -387f) }),
            new("Warehouse 2", new CityRect(-9f, -369f, 80f, -310f), new[] { K(35f, -373f) }),
            new("Warehouse 3", new CityRect(130f, -489f, 209f, -420f), new[] { K(213f, -455f) }),
            new("Warehouse 4", new CityRect(-129f, -330f, -60f, -271f), new[] { K(-95f, -267f) }),
        };

        public static readonly Landmark[] Shops =
        {
            new("Shop 1", new CityRect(-369f, 111f, -330f, 140f), new[] { K(-350f, 107f) }),
            new("Shop 2", new CityRect(60f, 260f, 89f, 300f), new[] { K(93f, 280f) }),
            new("Shop 3", new CityRect(111f, -70f, 150f, -31f), new[] { K(130f, -27f) }),
            new("Shop 4", new CityRect(-470f, 300f, -430f, 329f), new[] { K(-450f, 333f) }),
            new("Shop 5", new CityRect(-190f, -220f, -151f, -180f), new[] { K(-147f, -200f) }),
            new("Shop 6", new CityRect(-120f, 231f, -80f, 260f), new[] { K(-100f, 227f) }),
        };

        public static readonly Landmark[] BurningBuildings =
        {
            new("Burning Building 1", new CityRect(-369f, 231f, -334f, 262f), new[] { K(-373f, 246f) }),
            new("Burning Building 2", new CityRect(54f, -9f, 89f, 25f), new[] { K(93f, 8f) }),
            new("Burning Building 3", new CityRect(-249f, -100f, -215f, -60f), new[] { K(-253f, -80f) }),
            new("Burning Building 4", new CityRect(-9f, 414f, 30f, 449f), new[] { K(10f, 453f) }),
            new("Burning Building 5", new CityRect(111f, -302f, 150f, -271f), new[] { K(130f, -267f) }),
        };

        public static readonly CityRect[] Parks =
        {
            Blocks[2, 5].Inset(PavementWidth),
            Blocks[1, 2].Inset(PavementWidth),
            Blocks[5, 4].Inset(PavementWidth),
        };

        public static readonly CityRect CentralPlaza = Blocks[3, 5].Inset(PavementWidth + 16f);

        public static readonly Landmark Barn = new("Barn", new CityRect(460f, -269f, 549f, -95f),
            new[] { K(553f, -200f), K(505f, -273f) });

        public static readonly CityRect BarnBuilding = new(485f, -215f, 525f, -185f);

        public static readonly Landmark[] Fields =
        {
            new("Field 1", new CityRect(371f, -69f, 456f, 100f), new[] { K(367f, 20f), K(410f, -73f) }),
            new("Field 2", new CityRect(464f, -69f, 549f, 100f), new[] { K(553f, 20f), K(505f, -73f) }),
            new("Field 3", new CityRect(371f, 108f, 456f, 269f), new[] { K(367f, 190f), K(410f, 273f) }),
            new("Field 4", new CityRect(464f, 108f, 549f, 269f), new[] { K(500f, 273f), K(553f, 190f) }),
            new("Field 5", new CityRect(371f, -269f, 450f, -160f), new[] { K(367f, -215f), K(410f, -273f) }),
        };

        public static readonly Landmark[] Houses =
        {
            new("Farmhouse", new CityRect(378f, -112f, 398f, -94f), new[] { K(388f, -87f) }),
            new("House 1", new CityRect(408f, -108f, 422f, -94f), new[] { K(415f, -87f) }),
            new("House 2", new CityRect(432f, -108f, 446f, -94f), new[] { K(439f, -87f) }),
        };

        public static readonly KerbPoint[] Addresses =
        {
            K(-433f, 213f), K(-267f, -80f), K(-13f, 160f), K(160f, 227f), K(40f, -133f), K(-320f, -373f),
            K(-200f, 333f), K(-440f, -147f), K(107f, 160f), K(-147f, 280f), K(400f, -87f),
        };

        public static readonly KerbPoint[] BusStops =
        {
            K(-373f, -200f), K(-80f, -133f), K(93f, 40f), K(-320f, 213f), K(-133f, 400f), K(40f, 347f),
            K(160f, -373f), K(213f, 160f),
        };

        public static readonly KerbPoint[] AccidentSites =
        {
            K(-387f, 160f), K(-200f, -253f), K(-13f, -320f), K(-440f, -493f), K(160f, -147f), K(-267f, 400f),
            K(553f, 120f),
        };

        public static readonly KerbPoint[] Incidents =
        {
            K(-493f, -200f), K(107f, -440f), K(-147f, 380f), K(213f, 280f), K(-320f, 93f), K(-80f, -493f),
            K(367f, 150f),
        };

        public static readonly Landmark[] All = Join(
            new[] { Hospital, FireStation, PoliceStation, BusTerminal, Barn }, TaxiStands, Warehouses, Shops, BurningBuildings,
            Fields, Houses);

        public static readonly KerbPoint[] AllStops = JoinStops();

        private static KerbPoint K(float x, float z) => KerbBeside(new Vector3(x, 0f, z));

        private static Landmark[] Join(params Landmark[][] parts)
        {
            var list = new List<Landmark>();
            foreach (var part in parts)
            {
                list.AddRange(part);
            }
            return list.ToArray();
        }

        private static KerbPoint[] JoinStops()
        {
            var list = new List<KerbPoint>();
            foreach (var landmark in All)
            {
                list.AddRange(landmark.Stops);
            }
            list.AddRange(Addresses);
            list.AddRange(BusStops);
            list.AddRange(AccidentSites);
            list.AddRange(Incidents);
            return list.ToArray();
        }
    }
}
