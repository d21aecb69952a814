namespace Tovenrik.Runtime;

/// <summary>One moment that <see cref="ComponentList.CallEach"/> calls on each component of a list.</summary>
internal interface IComponentMoment
{
    /// <summary>The moment's name, for the log line of a call that throws.</summary>
    string Name { get; }

    bool Wants(Component c);

    void Call(Component c);
}
