using Engine;

namespace Platform.Android;

/// <summary>
/// The Java bridge's handle of one Java class, as the phone's engine offers it. There is no Java runtime in this
/// build: only the classes that have a stand-in here (<see cref="VibrationPlugin"/>, <see cref="AppUpdatePlugin"/>) are found; every other class
/// is missing (<see cref="IsValid"/> false) and calling it throws, as a missing class does on a device.
/// </summary>
public sealed class AndroidJavaClass
{
    private readonly IJavaClassStandIn? standIn;

    public AndroidJavaClass(string className)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        this.className = className;
        StandIn.Announce("Java bridge", "there is no Java runtime here; only the classes with a stand-in of their own are found");
        standIn = className switch
        {
            VibrationPlugin.ClassName => new VibrationPlugin(),
            AppUpdatePlugin.ClassName => new AppUpdatePlugin(),
            _ => null,
        };
        if (standIn is null) Debug.Log($"Java bridge stand-in: the class {className} is not found");
    }

    public string className { get; }

    /// <summary>Whether the class was found (the handle holds a class reference).</summary>
    public bool IsValid => standIn is not null;

    /// <summary>Calls a static method of the class; throws when the class or the method is missing.</summary>
    public void CallStatic(string methodName, params object?[] args)
    {
        if (standIn is null) throw new InvalidOperationException($"java.lang.ClassNotFoundException: {className}");
        standIn.CallStatic(methodName, args);
    }
}

/// <summary>The Java side of a class that has a stand-in.</summary>
internal interface IJavaClassStandIn
{
    void CallStatic(string methodName, object?[] args);
}
