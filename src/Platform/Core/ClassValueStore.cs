namespace Sectorfall.Platform.Core;

/// <summary>One World's values of every class-wide value, made from the initial value on first use.</summary>
internal sealed class ClassValueStore
{
    private object?[] boxes = new object?[64];

    public ref T Slot<T>(ClassValue<T> value)
    {
        if (value.Id >= boxes.Length)
        {
            Array.Resize(ref boxes, Math.Max(boxes.Length * 2, value.Id + 1));
        }

        if (boxes[value.Id] is not Box<T> box)
        {
            box = new Box<T>(value.Initial);
            boxes[value.Id] = box;
        }

        return ref box.Value;
    }

    private sealed class Box<T>(T value)
    {
        public T Value = value;
    }
}
