using System.Numerics;
using Assets.Common.Scripts.Contracts.InputSubscribers;
using Assets.Common.Scripts.Helpers;
using Quelvar.Platform.Diagnostics;
using Quelvar.Platform.Input;

namespace Assets.Common.Scripts.Systems;

/// <summary>
/// Dispatches the frame's touches to the registered subscribers that lie under the first touch
/// (one UI hit test per frame): began touches go down the hit list to the first blocking
/// subscriber and are recorded per finger, moved touches reach every move subscriber in the hit
/// list once, ended touches go down to the first blocking subscriber and clear the finger's record.
/// A subscriber that is not ready (an unbound button) is logged and does not stop the dispatch.
/// A press from the keyboard or a gamepad (<see cref="DispatchPress"/>) goes down the hit list at
/// its point by the same blocking rule as a began touch, without a finger record.
/// </summary>
public sealed class InputSystem : TickSystemListener
{
    private readonly List<ITouchBeginSubscriber> beginTouchSubscribers = new();
    private readonly List<ITouchEndSubscriber> endTouchSubscribers = new();
    private readonly List<ITouchMoveSubscriber> moveSubscribers = new();
    private readonly Dictionary<int, List<ITouchSubscriber>> initialyTouchedObjects = new();
    private readonly Dictionary<int, Vector2> initialPositions = new();

    private readonly List<Touch> beganTouches = new();
    private readonly List<Touch> endedTouches = new();
    private readonly List<Touch> movedTouches = new();
    private readonly List<ITouchSubscriber> hitList = new();
    private readonly List<ITouchSubscriber> pressHitList = new();
    private readonly Stack<List<ITouchSubscriber>> spareRecords = new();

    public InputSystem() => Interval = 0f;

    public void Register(ITouchSubscriber touchSubscriber)
    {
        ArgumentNullException.ThrowIfNull(touchSubscriber);
        if (touchSubscriber is ITouchBeginSubscriber begin && !Contains(beginTouchSubscribers, begin)) beginTouchSubscribers.Add(begin);
        if (touchSubscriber is ITouchEndSubscriber end && !Contains(endTouchSubscribers, end)) endTouchSubscribers.Add(end);
        if (touchSubscriber is ITouchMoveSubscriber move && !Contains(moveSubscribers, move)) moveSubscribers.Add(move);
    }

    public void UnRegister(ITouchSubscriber touchSubscriber)
    {
        if (touchSubscriber is ITouchBeginSubscriber begin) beginTouchSubscribers.Remove(begin);
        if (touchSubscriber is ITouchEndSubscriber end) endTouchSubscribers.Remove(end);
        if (touchSubscriber is ITouchMoveSubscriber move) moveSubscribers.Remove(move);
    }

    public override void TickWithInterval() => HandleTouches();

    /// <summary>
    /// A press at <paramref name="screenPoint"/> that is not a finger (a focused button activated
    /// by a key): the begin subscribers under the point are called, front-most first, down to the
    /// first blocking one. Returns whether any was called.
    /// </summary>
    public bool DispatchPress(Vector2 screenPoint)
    {
        UiHelper.GetObjectsAt(screenPoint, pressHitList);
        var called = false;
        foreach (var subscriber in pressHitList)
        {
            for (var i = 0; i < beginTouchSubscribers.Count; i++)
            {
                var begin = beginTouchSubscribers[i];
                if (!ReferenceEquals(begin, subscriber)) continue;
                CallBegan(begin, screenPoint);
                called = true;
            }

            if (subscriber.BlockInput) break;
        }

        pressHitList.Clear();
        return called;
    }

    /// <summary>The subscribers recorded when a finger went down and where, for tests and tools.</summary>
    internal bool TryGetRecord(int fingerId, out IReadOnlyList<ITouchSubscriber> touched, out Vector2 position)
    {
        var found = initialyTouchedObjects.TryGetValue(fingerId, out var record) & initialPositions.TryGetValue(fingerId, out position);
        touched = record ?? (IReadOnlyList<ITouchSubscriber>)Array.Empty<ITouchSubscriber>();
        return found;
    }

    private void HandleTouches()
    {
        var touches = DeviceInput.Touches;
        if (touches.Length == 0) return;

        beganTouches.Clear();
        endedTouches.Clear();
        movedTouches.Clear();
        foreach (var touch in touches)
        {
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    beganTouches.Add(touch);
                    break;
                case TouchPhase.Ended:
                    endedTouches.Add(touch);
                    break;
                case TouchPhase.Moved:
                    movedTouches.Add(touch);
                    break;
            }
        }

        UiHelper.GetCurrentlyHoverdObjects(hitList);
        ProcessBeganTouches();
        ProcessMovedTouches();
        ProcessedEndTouches();
    }

    private void ProcessBeganTouches()
    {
        if (beganTouches.Count == 0 || beginTouchSubscribers.Count == 0) return;
        foreach (var touch in beganTouches)
        {
            var touched = TakeRecord();
            foreach (var subscriber in hitList)
            {
                for (var i = 0; i < beginTouchSubscribers.Count; i++)
                {
                    var begin = beginTouchSubscribers[i];
                    if (!ReferenceEquals(begin, subscriber)) continue;
                    CallBegan(begin, touch.Position);
                }

                touched.Add(subscriber);
                if (subscriber.BlockInput) break;
            }

            ForgetFinger(touch.FingerId);
            initialyTouchedObjects[touch.FingerId] = touched;
            initialPositions[touch.FingerId] = touch.Position;
        }
    }

    private void ProcessMovedTouches()
    {
        if (movedTouches.Count == 0 || moveSubscribers.Count == 0) return;
        if (!initialyTouchedObjects.TryGetValue(movedTouches[0].FingerId, out var initial)) return;
        foreach (var subscriber in hitList)
        {
            for (var i = 0; i < moveSubscribers.Count; i++)
            {
                var move = moveSubscribers[i];
                if (ReferenceEquals(move, subscriber)) CallMoved(move, initial);
            }
        }
    }

    private void ProcessedEndTouches()
    {
        if (endedTouches.Count == 0 || endTouchSubscribers.Count == 0) return;
        foreach (var touch in endedTouches)
        {
            var fingerId = touch.FingerId;
            var hasStart = initialyTouchedObjects.TryGetValue(fingerId, out var initial) & initialPositions.TryGetValue(fingerId, out var start);
            foreach (var subscriber in hitList)
            {
                if (hasStart)
                {
                    for (var i = 0; i < endTouchSubscribers.Count; i++)
                    {
                        var end = endTouchSubscribers[i];
                        if (ReferenceEquals(end, subscriber)) CallEnded(end, touch.Position, touch.Position - start, initial!);
                    }
                }

                if (subscriber.BlockInput) break;
            }

            ForgetFinger(fingerId);
        }
    }

    private static bool Contains<T>(List<T> list, T item) where T : class
    {
        foreach (var existing in list)
        {
            if (ReferenceEquals(existing, item)) return true;
        }

        return false;
    }

    // An unbound button raises NotImplementedException: it is logged and the dispatch goes on.
    private static void CallBegan(ITouchBeginSubscriber subscriber, Vector2 position)
    {
        try
        {
            subscriber.TouchBeganCallback(position);
        }
        catch (NotImplementedException exception)
        {
            Log.Error(exception.Message);
        }
    }

    private void CallMoved(ITouchMoveSubscriber subscriber, List<ITouchSubscriber> initial)
    {
        try
        {
            subscriber.TouchMoveCallback(movedTouches, initial);
        }
        catch (NotImplementedException exception)
        {
            Log.Error(exception.Message);
        }
    }

    private void CallEnded(ITouchEndSubscriber subscriber, Vector2 position, Vector2 delta, List<ITouchSubscriber> initial)
    {
        try
        {
            subscriber.TouchEndCallback(position, delta, initial, hitList);
        }
        catch (NotImplementedException exception)
        {
            Log.Error(exception.Message);
        }
    }

    private List<ITouchSubscriber> TakeRecord() => spareRecords.Count > 0 ? spareRecords.Pop() : new List<ITouchSubscriber>();

    private void ForgetFinger(int fingerId)
    {
        if (initialyTouchedObjects.Remove(fingerId, out var record))
        {
            record.Clear();
            spareRecords.Push(record);
        }

        initialPositions.Remove(fingerId);
    }
}
