namespace Engine.DI;

/// <summary>Bound under this contract, an object is ticked by its context once per frame, during LateUpdate.</summary>
public interface ILateTickable
{
    void LateTick();
}
