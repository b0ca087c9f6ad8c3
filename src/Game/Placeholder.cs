namespace Emberfist; internal static class Placeholder { }
