namespace GameTable
{
    /// <summary>Parses one part of a composite cell; false when the text is not a value of the type.</summary>
    public delegate bool DelConvertParserFunc<T>(string data, out T outNum);

    /// <summary>Maps a stage product id to the element type a caller wants.</summary>
    public delegate T ProductIdConvertFunc<T>(int productId);
}
