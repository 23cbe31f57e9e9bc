using System.Runtime.InteropServices;

namespace WellGarden.Engine.Audio.Synth;

/// <summary>
/// Samples outside the managed heap, zeroed. A loop's buffers are megabytes each and live only while it is made:
/// on the managed heap they stayed as committed memory long after they were garbage; freed here, they go straight
/// back to the system.
/// </summary>
public sealed unsafe class NativeBuffer<T> : IDisposable where T : unmanaged
{
    private T* _data;

    public NativeBuffer(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        Length = length;
        _data = (T*)NativeMemory.AllocZeroed((nuint)Math.Max(length, 1), (nuint)sizeof(T));
    }

    public int Length { get; }

    public Span<T> Span => _data != null ? new(_data, Length) : throw new ObjectDisposedException(nameof(NativeBuffer<T>));

    public T[] ToArray() => Span.ToArray();

    public void Dispose()
    {
        if (_data == null) return;
        NativeMemory.Free(_data);
        _data = null;
        GC.SuppressFinalize(this);
    }

    ~NativeBuffer() { if (_data != null) NativeMemory.Free(_data); }
}
