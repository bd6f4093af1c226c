// Test classes run side by side; the ones that open a real window share one collection
// (WindowCollection) and so run one at a time among themselves.
