using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>One recorded animal at one moment: where its root stood and how its animator posed it.</summary>
public readonly record struct AnimalSample(Vector3 Position, Quaternion Rotation, AnimatorState? State, float StateTime);

/// <summary>The recorded view at one moment: the camera the player looked through, world pose and vertical field of view.</summary>
public readonly record struct ViewSample(Vector3 Position, Quaternion Rotation, float FieldOfView);

/// <summary>
/// A ring of the last <see cref="Capacity"/> moments of a hunt: per moment its time, each animal
/// slot's root pose and animation state, the view and the bullet. Every array is made in the
/// constructor, so recording a moment allocates nothing; when the ring is full a new moment
/// overwrites the oldest. Moments are read oldest first (index 0).
/// </summary>
public sealed class ReplayBuffer
{
    readonly float[] times;
    readonly AnimalSample[] animals;
    readonly bool[] animalShown;
    readonly ViewSample[] views;
    readonly Vector3[] bulletPositions;
    readonly Quaternion[] bulletRotations;
    readonly bool[] bulletShown;
    readonly float[] shotTimes = new float[ShotCapacity];
    readonly Vector3[] shotFrom = new Vector3[ShotCapacity];
    readonly Vector3[] shotTo = new Vector3[ShotCapacity];
    int next, nextShot;

    /// <summary>Shots the ring keeps (the newest).</summary>
    public const int ShotCapacity = 32;

    public ReplayBuffer(int capacity, int animalSlots)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 2);
        ArgumentOutOfRangeException.ThrowIfNegative(animalSlots);
        Capacity = capacity;
        AnimalSlots = animalSlots;
        times = new float[capacity];
        animals = new AnimalSample[capacity * animalSlots];
        animalShown = new bool[capacity * animalSlots];
        views = new ViewSample[capacity];
        bulletPositions = new Vector3[capacity];
        bulletRotations = new Quaternion[capacity];
        bulletShown = new bool[capacity];
    }

    /// <summary>Moments the ring holds at most.</summary>
    public int Capacity { get; }

    /// <summary>Animals one moment can hold.</summary>
    public int AnimalSlots { get; }

    /// <summary>Moments held now.</summary>
    public int Count { get; private set; }

    /// <summary>Shots held now.</summary>
    public int ShotCount { get; private set; }

    /// <summary>Time of the oldest moment held (seconds of hunt time).</summary>
    public float FirstTime => Count > 0 ? Time(0) : 0f;

    /// <summary>Time of the newest moment held.</summary>
    public float LastTime => Count > 0 ? Time(Count - 1) : 0f;

    int Row(int index)
    {
        if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index), index, $"the recording holds {Count} moments");
        return (next - Count + index + Capacity) % Capacity;
    }

    int NewestRow => (next - 1 + Capacity) % Capacity;

    /// <summary>Starts a moment at <paramref name="time"/>: no animal and no bullet in it until they are set, the view as the last moment's.</summary>
    public void Add(float time)
    {
        var view = Count > 0 ? views[NewestRow] : default;
        int row = next;
        times[row] = time;
        Array.Clear(animalShown, row * AnimalSlots, AnimalSlots);
        bulletShown[row] = false;
        views[row] = view;
        next = (next + 1) % Capacity;
        if (Count < Capacity) Count++;
    }

    /// <summary>Puts an animal into the newest moment.</summary>
    public void SetAnimal(int slot, in AnimalSample sample)
    {
        if ((uint)slot >= (uint)AnimalSlots) throw new ArgumentOutOfRangeException(nameof(slot), slot, $"the recording has {AnimalSlots} animal slots");
        int i = NewestRow * AnimalSlots + slot;
        animals[i] = sample;
        animalShown[i] = true;
    }

    public void SetView(in ViewSample view) => views[NewestRow] = view;

    public void SetBullet(Vector3 position, Quaternion rotation)
    {
        int row = NewestRow;
        bulletPositions[row] = position;
        bulletRotations[row] = rotation;
        bulletShown[row] = true;
    }

    /// <summary>A shot fired at <paramref name="time"/>: its line from the muzzle to what it struck (or as far as it reached).</summary>
    public void AddShot(float time, Vector3 from, Vector3 to)
    {
        shotTimes[nextShot] = time;
        shotFrom[nextShot] = from;
        shotTo[nextShot] = to;
        nextShot = (nextShot + 1) % ShotCapacity;
        if (ShotCount < ShotCapacity) ShotCount++;
    }

    /// <summary>Shot <paramref name="index"/>, the oldest held first.</summary>
    public (float Time, Vector3 From, Vector3 To) Shot(int index)
    {
        if ((uint)index >= (uint)ShotCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"the recording holds {ShotCount} shots");
        int i = (nextShot - ShotCount + index + ShotCapacity) % ShotCapacity;
        return (shotTimes[i], shotFrom[i], shotTo[i]);
    }

    public float Time(int index) => times[Row(index)];

    /// <summary>The animal of <paramref name="slot"/> at moment <paramref name="index"/>; false when it was not there.</summary>
    public bool Animal(int index, int slot, out AnimalSample sample)
    {
        int i = Row(index) * AnimalSlots + slot;
        sample = animals[i];
        return animalShown[i];
    }

    public ViewSample View(int index) => views[Row(index)];

    /// <summary>The bullet at moment <paramref name="index"/>; false when none flew.</summary>
    public bool Bullet(int index, out Vector3 position, out Quaternion rotation)
    {
        int row = Row(index);
        position = bulletPositions[row];
        rotation = bulletRotations[row];
        return bulletShown[row];
    }

    /// <summary>The last moment at or before <paramref name="time"/> (the first one for a time before it).</summary>
    public int IndexAt(float time)
    {
        int lo = 0, hi = Count - 1;
        if (hi < 0) return 0;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (Time(mid) <= time) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    /// <summary>Forgets every moment (the arrays stay).</summary>
    public void Clear()
    {
        Count = 0;
        next = 0;
        ShotCount = 0;
        nextShot = 0;
    }
}
