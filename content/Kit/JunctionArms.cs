namespace Content.Kit;

/// <summary>The arms of a junction, relative to its heading: ahead, to the right, back and to the left.</summary>
[Flags]
public enum JunctionArms { None = 0, Ahead = 1, Right = 2, Back = 4, Left = 8, All = Ahead | Right | Back | Left }
