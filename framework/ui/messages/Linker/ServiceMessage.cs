namespace Kavra.Linker;

/// <summary>The concrete notice that the "ServiceMessage" template carries.</summary>
public class ServiceMessage : Kavra.ServiceMessage { }
