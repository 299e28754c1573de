using System.Collections;
using MarbleTubes.Engine.Core;
namespace MarbleTubes.Engine.Time;

internal enum RoutineWait
{
    Frame,
    ScaledTime,
    RealTime,
    EndOfFrame,
    FixedTick,
    OtherRoutine,
}

/// <summary>One running routine: its host and its stack of nested enumerators.</summary>
internal sealed class Routine
{
    public readonly List<IEnumerator> Stack = new(4);
    public Component? Host;
    public int Generation;
    public bool Running;
    public RoutineWait Wait;
    public double WakeAt;
    public RoutineHandle WaitingOn;
    public int LastStepFrame;
}
