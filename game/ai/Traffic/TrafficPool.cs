using Additions.Pool;
using Ostrel;

namespace TrafficMod;

/// <summary>
/// The scene's pool of traffic cars, keyed by template: <c>Pop(template, parent)</c> hands out an active car under
/// <c>parent</c>, <c>Push(car)</c> deactivates it and keeps it under the pool object. Made on first use.
/// </summary>
public class TrafficPool : TransformPool<TrafficCar, TrafficPool>
{
}
