using System.Reflection;
using Korvane.Game;

namespace Korvane.Tests.State;

/// <summary>
/// Saves every field of the live game state and puts them back on dispose, so a test that
/// changes the process-wide record leaves it as it found it.
/// </summary>
internal sealed class LiveStateSnapshot : IDisposable
{
    private static readonly FieldInfo[] Fields = typeof(PlayerPref)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Concat(typeof(PlayerPrefQuest).GetFields(BindingFlags.Public | BindingFlags.Static))
        .ToArray();

    private readonly object?[] values = Fields.Select(f => f.GetValue(null)).ToArray();

    public void Dispose()
    {
        for (var i = 0; i < Fields.Length; i++) Fields[i].SetValue(null, values[i]);
    }
}
