using System.Collections;

namespace Furrow.Engine.Tests.Core;

/// <summary>Allocation-free routines for the routine tests: no compiler-made iterator state to count.</summary>
internal static class RoutineFixtures
{
    /// <summary>A behaviour to run routines on.</summary>
    public sealed class Owner : Behaviour
    {
    }

    /// <summary>Waits a frame, runs <c>inner</c> inside (which waits as it will), then ends.</summary>
    public sealed class Outer(IEnumerator inner) : IEnumerator
    {
        private int _step;

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            switch (_step++)
            {
                case 0:
                    Current = null;
                    return true;
                case 1:
                    Current = inner;
                    return true;
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>Waits one frame, then ends.</summary>
    public sealed class OneFrame : IEnumerator
    {
        private bool _waited;

        public object? Current => null;

        public bool MoveNext() => !_waited && (_waited = true);

        public void Reset() => throw new NotSupportedException();
    }
}
