/*
 * Supplies the names a computer opponent can show, as two fixed lists that hold data and no
 * selection logic. A caller chooses the list, then an index within that list's Count, because the
 * two differ in length. Both mix Latin, Cyrillic and hiragana names with "player" plus four
 * digits, so code that draws a name must cope with the three scripts.
 */
namespace Tolvane.Profile;

/// <summary>
/// Display names for the computer opponent: a male-name and a female-name list with no name in both. Names in
/// hiragana draw with the kana font.
/// </summary>
public static class OpponentNames
{
    /// <summary>
    /// Longer than Female, so an index drawn for this list can be past the end of the other.
    /// Entries that differ just by an accent, such as "Theo" and "Théo" or "Ruben" and "Rubén", are
    /// separate strings and count as separate names.
    /// </summary>
    public static readonly IReadOnlyList<string> Male = new[]
    {
        "Liam", "Noah", "Oliver", "Elias", "Lucas", "Mateo", "Leon", "Felix", "Hugo", "Theo", "Oskar", "Emil",
        "Anton", "Jonas", "Finn", "Luca", "Marco", "Paolo", "Diego", "Pablo", "Javier", "Andrés", "Tomás", "Joaquín",
        "Rafael", "Sergio", "Álvaro", "Iván", "Óscar", "Rubén", "Nicolás", "Matías", "Sebastián", "Julián", "Adrián",
        "Raúl", "Jean", "Pierre", "Louis", "Antoine", "Mathis", "Baptiste", "Clément", "Théo", "Jérôme", "Rémi",
        "Benoît", "Gaël", "Loïc", "Cédric", "Florian", "Quentin", "Lars", "Sven", "Nils", "Erik", "Magnus", "Henrik",
        "Søren", "Jørgen", "Bjørn", "Mikkel", "Rasmus", "Kasper", "Anders", "Jens", "Mads", "Jan", "Pieter", "Daan",
        "Sem", "Bram", "Thijs", "Ruben", "Jesse", "Stijn", "Joris", "Luuk", "Wouter", "Giovanni", "Alessandro",
        "Francesco", "Lorenzo", "Matteo", "Riccardo", "Davide", "Stefano", "Nicolò", "Fabio", "João", "Tiago",
        "Gonçalo", "Rodrigo", "Duarte", "Afonso", "Vasco", "Rui", "Nuno", "Jakub", "Tomáš", "Lukáš", "Ondřej",
        "Matěj", "Vojtěch", "Jiří", "Petr", "Aiden", "Ethan", "Mason", "Logan", "Owen", "Caleb", "Dylan", "Ryan",
        "Connor", "Gavin", "Isaac", "Miles", "Adam", "Hamza", "Samuel", "Gabriel", "Victor", "Arthur", "Maxime",
        "Tobias", "Kilian", "Алексей", "Дмитрий", "Иван", "Сергей", "Михаил", "Никита", "Артём", "はると", "player4821",
        "Player7310", "PLAYER2964", "player1057", "Player8842", "PLAYER3379", "player6610", "Player5193",
        "PLAYER9048",
    };

    /// <summary>
    /// A name added here must be absent from Male, and the numbered player names follow the same
    /// rule: their digits differ between the lists. "はると" there and "さくら" here are the hiragana
    /// entries that need the kana font.
    /// </summary>
    public static readonly IReadOnlyList<string> Female = new[]
    {
        "Emma", "Olivia", "Sophia", "Mia", "Lena", "Hannah", "Clara", "Lea", "Lina", "Marie", "Ella", "Nora", "Ida",
        "Freja", "Astrid", "Ingrid", "Sofie", "Maja", "Alma", "Lucía", "Sofía", "Valeria", "Martina", "Paula",
        "Daniela", "Carmen", "Elena", "Inés", "Begoña", "Ainhoa", "Nerea", "Chloé", "Léa", "Manon", "Camille",
        "Élodie", "Zoé", "Maëlle", "Anaïs", "Océane", "Margaux", "Inès", "Céline", "Anna", "Eva", "Julia", "Laura",
        "Sara", "Femke", "Sanne", "Lotte", "Fleur", "Noor", "Iris", "Giulia", "Chiara", "Francesca", "Alessia",
        "Beatrice", "Federica", "Ilaria", "Beatriz", "Leonor", "Matilde", "Mariana", "Carolina", "Joana", "Tereza",
        "Eliška", "Kateřina", "Barbora", "Veronika", "Lucie", "Grace", "Chloe", "Ava", "Isla", "Ruby", "Poppy",
        "Evie", "Amelia", "Harper", "Zara", "Maya", "Nina", "Анна", "Мария", "Елена", "Ольга", "Наталья", "Татьяна",
        "Ирина", "Светлана", "Дарья", "Алина", "Ксения", "さくら", "player3307", "Player6624", "PLAYER1185",
        "player9932",
    };
}
