using System.Runtime.InteropServices;

namespace GameCore
{
    public static class MarshalExtention
    {
        /// <summary>
        /// Copies <paramref name="count"/> records of T, laid out back to back in their native form, out of a buffer
        /// the caller owns. Only the first <paramref name="length"/> bytes of the buffer count as filled; a request that
        /// would read past them is refused with an error log and answers none, so no stray memory is ever read.
        /// </summary>
        public static T[]? PtrToStructureArray<T>(byte[]? buffer, int length, int count) where T : struct
        {
            if (count <= 0 || buffer == null)
                return null;
            int size = Marshal.SizeOf<T>();
            if (length < 0 || length > buffer.Length || (long)count * size > length)
            {
                Engine.Log.Error("PtrToStructureArray: " + count + " records of " + size + " bytes do not fit in " + length + " bytes");
                return null;
            }

            var result = new T[count];
            GCHandle handle = GCHandle.Alloc(buffer, GCHandleType.Pinned);
            try
            {
                IntPtr start = handle.AddrOfPinnedObject();
                for (int i = 0; i < count; i++)
                    result[i] = Marshal.PtrToStructure<T>(start + i * size);
            }
            finally
            {
                handle.Free();
            }
            return result;
        }
    }
}
