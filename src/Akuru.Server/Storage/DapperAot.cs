using Dapper;

// Every query's parameters and rows are bound by generated code, so the server runs compiled ahead of time.
[module: DapperAot]
