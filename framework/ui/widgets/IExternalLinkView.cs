namespace Kavra;

/// <summary>An older view kind with an outside link; nothing implements it any more.</summary>
public interface IExternalLinkView
{
    bool IsStatic { get; }
    void Show(bool visible);
}
