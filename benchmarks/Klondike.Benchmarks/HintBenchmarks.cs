/*
 * Times a hint search over one fixed deal. Setup builds a headless game, lays the listed piles,
 * splits the remaining cards between waste and stock, and sets the state to Playing. It runs
 * before the measured calls, which share that table.
 */
using BenchmarkDotNet.Attributes;
using Klondike.Engine.Container;
using Klondike.Engine.Core;
using Klondike.Engine.Storage;
using Klondike.Models;
using Klondike.Services.Interfaces;
using Klondike.Tests.Support;
using Microsoft.Extensions.DependencyInjection;

namespace Klondike.Benchmarks;

/// <summary>The full hint search on a mid-game table: runs on every tableau, cards on the foundations, a stock and a waste.</summary>
[MemoryDiagnoser]
public class HintBenchmarks
{
    private static readonly string[] Foundations = ["AS 2S", "AH", "AC 2C 3C", ""];

    /// <summary>
    /// These 34 cards and the 6 on the foundations must all differ; a 52-card deck then leaves 12,
    /// 4 for the waste and 8 for the stock.
    /// </summary>
    private static readonly string[] Tableaus =
    [
        "KH^ QS^ JD^",
        "5D 9C^ 8H^",
        "7S 4H 10D^ 9S^",
        "QD 6C 3S JC^ 10H^",
        "KS 8D 2H 6H QC^",
        "4S 9D AD 5C 7H 6S^ 5H^",
        "JS 3H 10C 8C 2D KC^ QH^",
    ];

    private const int WasteCount = 4;

    private SceneContext? _context;
    private IHintService? _hints;

    [GlobalSetup]
    public void Setup()
    {
        Runtime.Reset();
        Preferences.Use(PreferenceStore.InMemory());
        _context = SceneContext.Build(HeadlessGame.Install);
        var game = _context.Container.GetRequiredService<Game>();
        var (stock, waste, foundations, tableaus) = HeadlessGame.MakeTable();
        game.Init(stock, waste, foundations, tableaus);

        var laid = new HashSet<Card>();
        for (var i = 0; i < Foundations.Length; i++) Lay(game, foundations[i], Foundations[i].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(c => c + "^"), laid);
        for (var i = 0; i < Tableaus.Length; i++) Lay(game, tableaus[i], Tableaus[i].Split(' '), laid);
        // Copied to a list before any card moves, so Take and Skip below split the same sequence
        // and no card lands in both piles.
        var rest = game.Cards.Where(c => !laid.Contains(c)).ToList();
        foreach (var card in rest.Take(WasteCount))
        {
            card.IsFaceUp.Value = true;
            waste.AddCard(card);
        }

        foreach (var card in rest.Skip(WasteCount)) stock.AddCard(card);
        _context.Container.GetRequiredService<GameState>().State.Value = Game.State.Playing;
        _hints = _context.Container.GetRequiredService<IHintService>();
    }

    [GlobalCleanup]
    public void Cleanup() => _context?.Dispose();

    /// <summary>
    /// Returning the count hands BenchmarkDotNet a result to consume, so the search can't be
    /// optimised away.
    /// </summary>
    [Benchmark]
    public int GetAllHints() => _hints!.GetAllHints().Count;

    /// <summary>
    /// Records each card in the laid set, without its ^ mark for the lookup, so Setup won't deal it
    /// again.
    /// </summary>
    private static void Lay(Game game, Pile pile, IEnumerable<string> codes, HashSet<Card> laid)
    {
        var list = codes.ToArray();
        TestCards.Lay(game, pile, list);
        foreach (var code in list) laid.Add(TestCards.InGame(game, code.TrimEnd('^')));
    }
}
