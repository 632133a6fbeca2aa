using Engine;
using Ostra_Framework;

// The named-dates index.
[assembly: PreferenceKeys(Prefixes = new[] { DatesManager.DateKey })]
