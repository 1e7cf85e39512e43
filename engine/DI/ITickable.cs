namespace Engine.DI;

/// <summary>Bound under this contract, an object is ticked by its context once per frame, during Update.</summary>
public interface ITickable
{
    void Tick();
}
