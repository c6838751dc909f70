namespace Sectorfall.Platform.Core;

/// <summary>One per-frame callback as a value type, so walking a list allocates nothing.</summary>
internal interface ICallbackCall
{
    string Name { get; }

    void Invoke(Component component);
}
