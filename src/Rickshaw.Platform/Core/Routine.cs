using System.Collections;

namespace Rickshaw.Platform;

/// <summary>A running timed routine, owned by the behaviour that started it.</summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    /// <summary>The behaviour the routine belongs to; it ends when the behaviour is destroyed.</summary>
    public Behaviour Owner { get; }

    internal IEnumerator Body { get; }

    /// <summary>True once the last step returned or the owner went away.</summary>
    public bool IsDone { get; internal set; }
}
