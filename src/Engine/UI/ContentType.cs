using System.Numerics;
using System.Text;

namespace Engine;

/// <summary>What an input field accepts and how it shows it.</summary>
public enum ContentType
{
    /// <summary>Any printable character.</summary>
    Standard,
    /// <summary>Digits, with one leading minus sign.</summary>
    Integer,
    /// <summary>Digits only, shown as '*'.</summary>
    Pin,
    /// <summary>Any printable character, shown as '*'.</summary>
    Password,
}
