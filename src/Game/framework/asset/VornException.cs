namespace Vorn
{
    /// <summary>The base of the in-house framework's exceptions.</summary>
    public class VornException : ApplicationException
    {
        public VornException()
        {
        }

        public VornException(string message) : base(message)
        {
        }
    }
}

namespace Vorn.Core
{
    /// <summary>A callback registered twice in the same list of the update hub.</summary>
    public class RepeatedRegisterException : VornException
    {
    }
}
