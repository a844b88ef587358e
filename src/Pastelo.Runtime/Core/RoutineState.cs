/*
 * Tells whether a routine still runs, finished its body or was cut short.
 */
namespace Pastelo.Runtime.Core;

public enum RoutineState { Running, Complete, Stopped }
