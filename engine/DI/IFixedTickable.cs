namespace Engine.DI;

/// <summary>Bound under this contract, an object is ticked by its context once per physics step, during FixedUpdate.</summary>
public interface IFixedTickable
{
    void FixedTick();
}
