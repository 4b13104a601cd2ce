namespace Streetguard.Engine.Storage;

/// <summary>The type a preference was written with; stored in the file's <c>kind</c> column.</summary>
internal enum PreferenceKind : byte
{
    Int32 = 1,
    Float32 = 2,
    String = 3,
}
