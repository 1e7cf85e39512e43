namespace Content.Cars;

/// <summary>What a detachable body panel is, which decides how it hangs when it comes loose.</summary>
public enum CarPanelKind { Hood, Trunk, Bumper, Door }
