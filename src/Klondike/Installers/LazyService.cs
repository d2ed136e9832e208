using System.Diagnostics.CodeAnalysis;
using Microsoft.Extensions.DependencyInjection;

namespace Klondike.Installers;

/// <summary>A collaborator resolved on first use, for the pairs that reach each other (the game and the hint search).</summary>
internal sealed class LazyService<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] T>(IServiceProvider provider) : Lazy<T>(provider.GetRequiredService<T>) where T : notnull;
