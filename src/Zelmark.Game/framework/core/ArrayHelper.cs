using Zelmark.Engine;

namespace brio;

/// <summary>Growing and shrinking plain arrays in place.</summary>
public static class ArrayHelper
{
    /// <summary>Appends a new default-constructed element and returns it.</summary>
    public static T AddArrayElement<T>(ref T[] array) where T : new() => AddArrayElement(ref array, new T());

    /// <summary>Appends the element (a one-element array from nothing) and returns it.</summary>
    public static T AddArrayElement<T>(ref T[] array, T elToAdd)
    {
        array = array.Add(elToAdd);
        return elToAdd;
    }

    public static void DeleteArrayElement<T>(ref T[] array, int index)
    {
        if (array == null || index < 0 || index >= array.Length)
        {
            Log.Warning("invalid index in DeleteArrayElement: " + index);
            return;
        }
        var r = new T[array.Length - 1];
        Array.Copy(array, 0, r, 0, index);
        Array.Copy(array, index + 1, r, index, array.Length - index - 1);
        array = r;
    }
}
