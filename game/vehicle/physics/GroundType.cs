/*
 * Lists the ground kinds that ground entities turn into a GroundConfig.
 */
namespace Tarvo;

public enum GroundType { Default = 0, Asphalt = 1, Ground = 2, Sand = 3, Gravel = 4, Dirt = 5, Desert = 6 }
