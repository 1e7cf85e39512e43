using Engine.Tasks;

namespace Additions;

/// <summary>An object that runs tasks resumed each frame on itself (a component's own task methods fit it).</summary>
public interface ICoroutineRunner
{
    Coroutine? StartCoroutine(IEnumerator routine);
    void StopCoroutine(Coroutine? routine);
}
