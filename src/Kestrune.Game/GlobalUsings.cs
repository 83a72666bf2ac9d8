global using System.Numerics;
global using Kestrune.Engine.Mathematics;
global using Kestrune.Engine.Runtime;
global using Kestrune.Engine.Scene;
